using Marrowdice.Game.Backend;
using Marrowdice.Game.Art;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>
/// Builds what a cash match shows around its board: the match clock, the entry fee and the ping above it, the
/// announcement line below it, the warning after a stay in the background, and the capture and safe-square effects.
/// </summary>
internal static class CashHudBuilder
{
    /// <summary>The clock in the middle of the top bar, the entry fee and the ping at its right.</summary>
    public static void TopBar(Transform canvas, GameManager gm, UIManager ui)
    {
        var clock = Ui.Box(canvas, "Clock", new Vector2(0, 862), new Vector2(310, 116), Palette.Ink.WithAlpha(0.62f), 58);
        clock.RaycastTarget = false;
        Ui.Picture(clock.Transform, "Icon", CashIcons.Clock, new Vector2(-100, 0), new Vector2(76)).RaycastTarget = false;
        gm.timerTxt = Ui.Label(clock.Transform, "Time", GameManager.ClockText(GameManager.GameTime * 60), new Vector2(38, 0),
            new Vector2(200, 96), 76, Palette.OnDark, bold: true);
        gm.timerTxt.GameObject.AddComponent<ClockColour>().label = gm.timerTxt;

        var fee = Ui.Box(canvas, "EntryFee", new Vector2(382, 886), new Vector2(250, 66), Palette.Ink.WithAlpha(0.62f), 33);
        fee.RaycastTarget = false;
        Ui.Picture(fee.Transform, "Coin", CashIcons.Coin, new Vector2(-92, 0), new Vector2(50)).RaycastTarget = false;
        Ui.Label(fee.Transform, "Caption", "Entry", new Vector2(-22, 0), new Vector2(90, 40), 30, Palette.OnDark.WithAlpha(0.8f));
        ui.prizePool = Ui.Label(fee.Transform, "PrizePool", Money.Rupees(GameManager.PoolValue), new Vector2(66, 0), new Vector2(110, 54), 42,
            Palette.Yellow, bold: true);

        var signal = Ui.Box(canvas, "Ping", new Vector2(382, 824), new Vector2(250, 46), Palette.Ink.WithAlpha(0.45f), 23);
        signal.RaycastTarget = false;
        Ui.Picture(signal.Transform, "Signal", CashIcons.Signal, new Vector2(-92, 0), new Vector2(32)).Color = Palette.Go;
        ui.ping = Ui.Label(signal.Transform, "PingLabel", "-- ms", new Vector2(16, 0), new Vector2(180, 40), 30, Palette.OnDark);
    }

    /// <summary>The small strip at the foot of the screen that says the match's server is being reached again; hidden until then.</summary>
    public static GameObject ReconnectingStrip(Transform canvas)
    {
        var strip = Ui.Box(canvas, "ReconnectingStrip", new Vector2(0, -906), new Vector2(460, 64), Palette.Red.WithAlpha(0.9f), 32);
        strip.RaycastTarget = false;
        Ui.Label(strip.Transform, "Text", "Reconnecting…", Vector2.Zero, new Vector2(420, 52), 36, Palette.OnDark, bold: true).RaycastTarget = false;
        strip.GameObject.SetActive(false);
        return strip.GameObject;
    }

    /// <summary>The announcement line (captures, missed turns), hidden between announcements.</summary>
    public static Text Dialogue(Transform canvas)
    {
        var pill = Ui.Box(canvas, "DialogueMaker", new Vector2(0, -876), new Vector2(960, 88), Palette.Accent, 44);
        pill.RaycastTarget = false;
        // The line and its pill are one object, so showing and hiding the line takes the pill with it.
        var line = pill.GameObject.AddComponent<Text>();
        line.FontSize = 46;
        line.Bold = true;
        line.Color = Palette.OnDark;
        pill.GameObject.SetActive(false);
        return line;
    }

    /// <summary>The warning after a short stay in the background; it lets taps through to the board.</summary>
    public static GameObject BackgroundWarning(Transform canvas)
    {
        var card = Ui.Box(canvas, "WarningBackgroundPanel", new Vector2(0, 250), new Vector2(940, 300), Palette.Card, 50);
        card.RaycastTarget = false;
        Ui.Picture(card.Transform, "Icon", Icons.Warning(120), new Vector2(-360, 20), new Vector2(120)).RaycastTarget = false;
        Ui.Label(card.Transform, "Title", "Stay in the match!", new Vector2(70, 70), new Vector2(700, 80), 56, Palette.Ink, TextAnchor.Left, bold: true);
        var text = Ui.Label(card.Transform, "Text", "Time away is taken off the clock, and 20 seconds away loses the match.", new Vector2(70, -40),
            new Vector2(700, 120), 38, Palette.InkSoft, TextAnchor.Left);
        text.Wrap = true;
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>The sparkle on a safe square a piece comes to.</summary>
    public static Prefab SafeEffect { get; } = new("safe effect", parent =>
    {
        var image = Effect(parent!, "SafeEffect", CashIcons.Sparkle, 90, Palette.Yellow, 0.4f);
        image.Transform.TweenScale(1.3f, 0.8f).SetEase(Ease.OutCubic);
        image.TweenColor(Palette.Yellow.WithAlpha(0), 0.8f).SetEase(Ease.InQuad);
        return image.GameObject;
    });

    /// <summary>The burst where a piece captured another.</summary>
    public static Prefab Bomb { get; } = new("bomb", parent =>
    {
        var outer = Effect(parent!, "Bomb", MatchIcons.Burst, 150, Palette.Accent, 0.3f);
        outer.Transform.TweenScale(1.4f, 0.5f).SetEase(Ease.OutBack);
        outer.Transform.TweenRotation(40, 1.5f).SetEase(Ease.Linear);
        outer.TweenColor(Palette.Red.WithAlpha(0), 1.2f).SetDelay(0.3f);
        var core = Effect(outer.Transform, "Core", MatchIcons.Burst, 80, Palette.Yellow, 1);
        core.TweenColor(Palette.Yellow.WithAlpha(0), 1.0f).SetDelay(0.4f);
        return outer.GameObject;
    });

    // A picture that lets taps through, starting small.
    private static Image Effect(Transform parent, string name, Sprite sprite, float size, Color color, float scale)
    {
        var image = Ui.Picture(parent, name, sprite, Vector2.Zero, new Vector2(size));
        image.RaycastTarget = false;
        image.Color = color;
        image.Transform.LocalScale = new Vector3(scale);
        return image;
    }
}
