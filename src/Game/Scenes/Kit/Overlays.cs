using Marrowdice.Game.Art;

namespace Marrowdice.Game.Scenes.Kit;

/// <summary>The backend client's two overlay templates: full-screen panels that block what lies under them.</summary>
public static class Overlays
{
    /// <summary>Shown while a request runs: a card with a turning spinner.</summary>
    public static readonly Prefab Loading = new("LoadingOverlay", parent =>
    {
        var (root, card) = Frame(parent, "LoadingOverlay", new Vector2(520, 400));
        var spinner = Ui.Picture(card, "Spinner", Icons.Spinner(140), new Vector2(0, 50), new Vector2(140, 140));
        spinner.Transform.TweenRotation(-360, 1.1f).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        Ui.Label(card, "Text", "Please wait…", new Vector2(0, -110), new Vector2(440, 70), 46, Palette.Ink, bold: true);
        return root;
    });

    /// <summary>Shown while the network is unreachable.</summary>
    public static readonly Prefab NoInternet = new("NoInternetOverlay", parent =>
    {
        var (root, card) = Frame(parent, "NoInternetOverlay", new Vector2(860, 620));
        Ui.Picture(card, "Icon", Icons.Warning(150), new Vector2(0, 170), new Vector2(150, 150));
        Ui.Label(card, "Title", "No internet connection", new Vector2(0, 20), new Vector2(780, 80), 58, Palette.Ink, bold: true);
        var note = Ui.Label(card, "Text", "Check your connection. This message goes away by itself when you are back online.",
            new Vector2(0, -150), new Vector2(720, 180), 40, Palette.InkSoft);
        note.Wrap = true;
        note.ShrinkToFit = false;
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
