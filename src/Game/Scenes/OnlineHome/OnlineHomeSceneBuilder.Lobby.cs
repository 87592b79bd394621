using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.OnlineHome;

public sealed partial class OnlineHomeSceneBuilder
{
    private const string SpinClip = "Spin";
    private const float SlotSize = 200;

    // The opponent pictures bob up and down like a reel while the search runs; the search sets their speed and stops them.
    private static readonly AnimationClip Spin = new(SpinClip,
        go => [go.Transform.TweenLocalMove(new Vector3(0, 26, 0), 0.12f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)],
        go => go.Transform.LocalPosition = Vector3.Zero);

    /// <summary>The two lobby panels: the entry fee, the prizes, the player against the opponent slots.</summary>
    private void Lobbies()
    {
        (_home.lobby2Player, _home.lobby2Bet, var twoPrizes) = LobbyPanel("Lobby2Player", 2);
        (_home.lobby21stPrize, _home.lobby22ndPrize) = (twoPrizes[0], twoPrizes[1]);
        (_home.lobby4Player, _home.lobby4Bet, var fourPrizes) = LobbyPanel("Lobby4Player", 4);
        (_home.lobby41stPrize, _home.lobby42ndPrize, _home.lobby43rdPrize, _home.lobby44thPrize) =
            (fourPrizes[0], fourPrizes[1], fourPrizes[2], fourPrizes[3]);
        _home.avatarOpponnentsTwoPlayer.Add(OpponentSlot(_home.lobby2Player, "Opponent 1", new Vector2(250, 120)));
        for (var i = 0; i < 3; i++)
            _home.avatarOpponnentsFourPlayer.Add(OpponentSlot(_home.lobby4Player, $"Opponent {i + 1}", new Vector2((i - 1) * 290, -150)));
    }

    private (GameObject Panel, Text Bet, Text[] Prizes) LobbyPanel(string name, int seats)
    {
        var panel = Cards.Scrim(_canvas, name);
        var card = Cards.Card(panel.Transform, "LobbyCard", new Vector2(0, 40), new Vector2(980, 1260));
        Cards.Heading(card, "Finding opponents…", 560);
        _home.lobbyCloseButtons.Add(CloseButton(card, "LobbyClose", new Vector2(410, 560), _home.GiveUpSearch));
        Cards.Caption(card, "BetCaption", "Entry fee", new Vector2(0, 480), 400);
        var bet = Ui.Label(card, "Bet", "", new Vector2(0, 400), new Vector2(500, 110), 96, Palette.Accent, bold: true);
        var you = seats == 2 ? new Vector2(-250, 120) : new Vector2(0, 185);
        Ui.Picture(card, "YouRing", Shapes.Circle((int)SlotSize + 20), you, new Vector2(SlotSize + 20)).Color = Palette.Go;
        _home.myAvatar.Add(Ui.Picture(card, "You", Avatars.At(0), you, new Vector2(SlotSize)));
        Ui.Label(card, "YouCaption", "You", you - new Vector2(0, 145), new Vector2(220, 50), 40, Palette.Ink, bold: true);
        if (seats == 2) Ui.Label(card, "Versus", "VS", new Vector2(0, 120), new Vector2(160, 100), 80, Palette.Red, bold: true);
        var prizes = new Text[seats];
        const float pitch = 66;
        var prizeBox = Ui.Box(card, "Prizes", new Vector2(0, seats == 2 ? -400 : -470), new Vector2(860, seats * pitch + 40), Palette.CardShade, 36).Transform;
        for (var i = 0; i < seats; i++)
            prizes[i] = Ui.Label(prizeBox, $"Prize {i + 1}", "", new Vector2(0, (seats - 1) * pitch / 2 - i * pitch), new Vector2(780, 60), 46, Palette.Ink, bold: true);
        return (panel.GameObject, bet, prizes);
    }

    // A ringed frame in place, with the picture that spins inside it at its own zero and its caption below; the lobby
    // hides a frame whole when the match has fewer opponents than the panel has slots.
    private static GameObject OpponentSlot(GameObject panel, string name, Vector2 at)
    {
        var card = panel.Transform.GetChild(1);
        var frame = Ui.Picture(card, name + " Frame", Shapes.Circle((int)SlotSize + 20), at, new Vector2(SlotSize + 20));
        frame.Color = Palette.Blue;
        var picture = Ui.Picture(frame.Transform, name, Avatars.At(0), Vector2.Zero, new Vector2(SlotSize));
        var spin = picture.GameObject.AddComponent<Animator>().Add(Spin);
        spin.DefaultClip = SpinClip;
        Ui.Label(frame.Transform, name + " Caption", "Searching…", new Vector2(0, -145), new Vector2(260, 50), 36, Palette.InkSoft);
        return picture.GameObject;
    }
}
