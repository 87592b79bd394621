using System.Globalization;
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Ads.House;

/// <summary>
/// A full-window house advertisement: a dimmed window with a promotional card that opens its address when tapped,
/// and a close button that appears after a countdown of a few seconds (in real time, so a paused game cannot hold it).
/// </summary>
public sealed class FullscreenAdView : Behaviour
{
    public GameObject? closeButton;
    public Text? countdown;
    public int closeDelay;

    /// <summary>Runs when the card is first tapped.</summary>
    public Action? clicked;

    /// <summary>Runs when the player closes the advertisement.</summary>
    public Action? closed;

    private bool _closing;
    private bool _opened;

    /// <summary>
    /// Builds the view of a creative under the layer, its line told for a match of that many seats; the close button
    /// shows once the countdown has run.
    /// </summary>
    public static FullscreenAdView Build(Transform parent, string name, HouseCreative creative, Sprite picture, int closeDelay, int seats)
    {
        var full = new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight);
        var root = Ui.Child(parent, name, Vector2.Zero, full);
        Ui.Panel(root.Transform, "Scrim", Vector2.Zero, full, Palette.Scrim.WithAlpha(0.94f));

        var card = Ui.Box(root.Transform, "AdCard", new Vector2(0, -30), new Vector2(920, 1380), Palette.Card, 56);
        var cardButton = card.GameObject.AddComponent<Button>();
        Ui.Picture(card.Transform, "Picture", picture, new Vector2(0, 250), new Vector2(840, 672)).PreserveAspect = true;
        Ui.Label(card.Transform, "Headline", creative.Headline, new Vector2(0, -180), new Vector2(840, 110), 80, Palette.Ink, bold: true);
        Ui.Label(card.Transform, "Line", creative.LineFor(seats), new Vector2(0, -310), new Vector2(800, 140), 46, Palette.InkSoft).Wrap = true;
        var action = Ui.Box(card.Transform, "Action", new Vector2(0, -530), new Vector2(600, 140), Palette.Go, 70);
        Ui.Label(action.Transform, "Text", creative.CallToAction, Vector2.Zero, new Vector2(560, 100), 56, Palette.OnDark, bold: true);
        var badge = Ui.Box(card.Transform, "Badge", new Vector2(-370, 630), new Vector2(130, 64), Palette.Accent, 32);
        Ui.Label(badge.Transform, "Text", "AD", Vector2.Zero, new Vector2(110, 50), 36, Palette.OnDark, bold: true);

        var corner = new Vector2(440, 880);
        var timer = Ui.Box(root.Transform, "AdCountdown", corner, new Vector2(100, 100), Palette.Ink.WithAlpha(0.7f), 50);
        var close = Ui.IconButton(root.Transform, "AdClose", PromoPictures.CloseIcon, corner, new Vector2(100, 100));
        close.GameObject.SetActive(false);
        close.IsCancel = true;

        var view = root.AddComponent<FullscreenAdView>();
        view.closeButton = close.GameObject;
        view.countdown = Ui.Label(timer.Transform, "Text", "", Vector2.Zero, new Vector2(80, 70), 48, Palette.OnDark, bold: true);
        view.closeDelay = closeDelay;
        cardButton.OnClick.AddListener(view.Open);
        close.OnClick.AddListener(view.Close);
        return view;
    }

    /// <summary>A tap on the card: the address opens once per display, however often it is tapped.</summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        clicked?.Invoke();
    }

    /// <summary>Hides the advertisement, as its close button does.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        Destroy(GameObject);
        closed?.Invoke();
    }

    protected override void Start() => StartCoroutine(CountDown());

    private IEnumerator CountDown()
    {
        for (var left = closeDelay; left > 0; left--)
        {
            countdown!.Value = left.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSecondsRealtime(1);
        }
        countdown!.Transform.Parent!.GameObject.SetActive(false);
        closeButton!.SetActive(true);
    }
}
