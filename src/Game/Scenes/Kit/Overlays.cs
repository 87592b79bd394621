using Marrowdice.Game.Art;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>The backend client's two overlay templates.</summary>
public static class Overlays
{
    /// <summary>Shown while a request runs: a card with a turning spinner over a scrim that takes every tap.</summary>
    public static readonly Prefab Loading = new("LoadingOverlay", parent =>
    {
        var (root, card) = Frame(parent, "LoadingOverlay", new Vector2(520, 400));
        var spinner = Ui.Picture(card, "Spinner", Icons.Spinner(140), new Vector2(0, 50), new Vector2(140, 140));
        spinner.Transform.TweenRotation(-360, 1.1f).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        Ui.Label(card, "Text", "Please wait…", new Vector2(0, -110), new Vector2(440, 70), 46, Palette.Ink, bold: true);
        return root;
    });

    /// <summary>
    /// Shown while the network is unreachable: a banner at the top that lets taps through, so offline play goes on.
    /// </summary>
    public static readonly Prefab NoInternet = new("NoInternetOverlay", parent =>
    {
        var root = Ui.Child(parent!, "NoInternetOverlay", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var size = new Vector2(980, 200);
        var at = new Vector2(0, Canvas.ReferenceHeight / 2 - 150);
        Ui.Box(root.Transform, "Shadow", at - new Vector2(0, 10), size, Palette.Shadow, 40);
        var card = Ui.Box(root.Transform, "Card", at, size, Palette.Card, 40).Transform;
        Ui.Picture(card, "Icon", Icons.Warning(120), new Vector2(-380, 0), new Vector2(120, 120));
        Ui.Label(card, "Title", "No internet connection", new Vector2(70, 38), new Vector2(760, 70), 50, Palette.Ink, TextAnchor.Left, bold: true);
        Ui.Label(card, "Text", "Offline play goes on; online play waits for the network.", new Vector2(70, -40), new Vector2(760, 56), 36,
            Palette.InkSoft, TextAnchor.Left);
        foreach (var graphic in root.GetComponentsInChildren<Graphic>()) graphic.RaycastTarget = false;
        return root;
    });

    // A full-canvas scrim that takes every tap, with a rounded card in the middle.
    private static (GameObject Root, Transform Card) Frame(Transform? parent, string name, Vector2 cardSize)
    {
        var scrim = Ui.Panel(parent!, name, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Palette.Scrim);
        Ui.Box(scrim.Transform, "Shadow", new Vector2(0, -10), cardSize, Palette.Shadow, 48).RaycastTarget = false;
        return (scrim.GameObject, Ui.Box(scrim.Transform, "Card", Vector2.Zero, cardSize, Palette.Card, 48).Transform);
    }
}
