using Marrowdice.Game.Art;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.OnlineHome;

/// <summary>
/// The lobby slot card that the home configuration copies once per slot. Its children stand in the places the
/// backend client fills: 1/0 the entry fee, 4/1 the minutes, 5 the seats and winners, 6/0 the players online,
/// 8 the availability overlay with its two lines; the others are decoration and the play button.
/// </summary>
public static class SlotCardTemplate
{
    public static readonly Vector2 Size = new(960, 250);
    private const float ShineTravel = 620;
    private const int Corner = 44;

    public static readonly Prefab Prefab = new("SlotCard", parent =>
    {
        var card = Ui.Box(parent!, "SlotCard", Vector2.Zero, Size, Palette.Card, Corner);
        card.GameObject.AddComponent<RectMask>();
        var t = card.Transform;

        // At rest the stripe waits beside the card, outside the list's clipped view. The mask is square, so the stripe
        // stays clear of the rounded corners, which it would show beyond as it crosses the card's ends.
        var shine = Ui.Panel(t, "Shine", new Vector2(-ShineTravel, 0), new Vector2(110, Size.Y - 2 * Corner), Palette.Yellow.WithAlpha(0.22f));
        shine.RaycastTarget = false;

        var fee = Ui.Box(t, "Fee", new Vector2(-355, 0), new Vector2(220, 210), Palette.Accent, 36).Transform;
        Ui.Label(fee, "FeeAmount", "", new Vector2(0, 18), new Vector2(200, 90), 68, Palette.OnDark, bold: true);
        Ui.Label(fee, "FeeCaption", "Entry", new Vector2(0, -58), new Vector2(200, 44), 34, Palette.OnDark);

        Choices.Icon(t, HomeIcons.People, new Vector2(-198, 52), 56, Palette.Accent);
        Ui.Panel(t, "Divider", new Vector2(20, 2), new Vector2(430, 3), Palette.CardShade).RaycastTarget = false;

        var time = Ui.Child(t, "Time", new Vector2(-120, -50), new Vector2(170, 60)).Transform;
        Choices.Icon(time, OnlineHomeArt.Clock, new Vector2(-70, 0), 44, Palette.InkSoft);
        Ui.Label(time, "Minutes", "", new Vector2(25, 0), new Vector2(130, 50), 34, Palette.Ink, TextAnchor.Left, bold: true);

        Ui.Label(t, "SeatsAndWinners", "", new Vector2(40, 52), new Vector2(380, 60), 36, Palette.Ink, TextAnchor.Left, bold: true);

        var online = Ui.Child(t, "Online", new Vector2(130, -50), new Vector2(220, 50)).Transform;
        Ui.Label(online, "PlayersOnline", "", new Vector2(-55, 0), new Vector2(110, 50), 34, Palette.Go, TextAnchor.Left, bold: true);
        Ui.Label(online, "OnlineCaption", "playing", new Vector2(50, 0), new Vector2(120, 50), 32, Palette.InkSoft, TextAnchor.Left);

        var game = card.GameObject.AddComponent<PlayGame>();
        var play = Ui.Button(t, "PlayButton", "PLAY", new Vector2(362, 0), new Vector2(190, 130), Palette.Go, Palette.OnDark, 50);
        play.OnClick.AddListener(game.startGame);

        var overlay = Ui.Panel(t, "Availability", Vector2.Zero, Size, Palette.Ink.WithAlpha(0.78f));
        Ui.Label(overlay.Transform, "FirstLine", "", new Vector2(0, 34), new Vector2(880, 64), 48, Palette.OnDark, bold: true);
        Ui.Label(overlay.Transform, "SecondLine", "", new Vector2(0, -36), new Vector2(880, 64), 48, Palette.Yellow, bold: true);
        overlay.GameObject.SetActive(false);

        game.shine = card.GameObject.AddComponent<Animator>().Add(new AnimationClip(PlayGame.ShineClip,
            _ => [shine.Transform.TweenLocalMove(new Vector3(ShineTravel, 0, 0), 0.9f).SetEase(Ease.InOutSine)]));
        return card.GameObject;
    });
}
