using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>
/// The offline match scenes: "GameScene" (the player on seat 0 against computer seats) and "LocalGame" (people
/// passing one device). Builds the board, pieces, seat panels, dice and panels, and wires the controllers.
/// </summary>
public static class MatchSceneBuilder
{
    public static readonly Vector2 BoardCentre = new(0, 23);
    public const float BoardWidth = 1020;

    // Avatars the panels of a local match show until the players are known.
    private static readonly int[] LocalAvatars = [0, 3, 1, 4];

    public static void BuildGameScene() => Build(computer: true);

    public static void BuildLocalGame() => Build(computer: false);

    private static void Build(bool computer)
    {
        var canvas = Ui.Canvas().Transform;
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        var background = Ui.Background(canvas);
        background.GameObject.AddComponent<Button>().OnClick.AddListener(ui.touchedAnywhere);
        Ui.Label(canvas, "Mode", computer ? "vs Computer" : "Pass & Play", new Vector2(60, 860), new Vector2(700, 90), 56, Palette.OnDark, bold: true)
            .Shadow = Palette.Shadow;

        var board = BoardBuilder.Build(canvas, BoardCentre, BoardWidth, corner => SeatColors.Of(corner, false));
        var players = Ui.Child(canvas, "Players", Vector2.Zero, Vector2.Zero).Transform;
        var diceHolder = Ui.Child(canvas, "DiceHolder", Vector2.Zero, Vector2.Zero).Transform;
        var dice = DiceBuilder.Build(diceHolder, GameManager.DiceCorners[0], DiceArt.Panel(Palette.Yellow),
            computer ? new Color(0.82f, 0.82f, 0.86f, 1f) : Color.White, computer);
        dice.pathObjectsParent = board.Paths;

        var sets = new PlayerPiece[4][];
        for (var seat = 0; seat < 4; seat++)
        {
            var color = SeatColors.Of(seat, false);
            sets[seat] = PieceBuilder.Build(board.Pieces, seat, color, dice, tappable: !computer || seat == 0);
            var name = computer ? (seat == 0 ? "You" : "") : $"Player {seat + 1}";
            SeatPanelBuilder.Build(players, seat, color, name, computer ? 0 : LocalAvatars[seat], showPawnInSlot: computer && seat != 0);
        }
        dice.playerPieces = sets.SelectMany(s => s).ToArray();

        gm.rollingDice = dice;
        gm.ludoHomes = board.Yards;
        (gm.YellowPlayerPieces, gm.GreenPlayerPiecesBots, gm.BluePlayerPiecesBots, gm.RedPlayerPiecesBots) = (sets[0], sets[1], sets[2], sets[3]);
        (ui.YellowPlayerPieces, ui.GreenPlayerPiecesBots, ui.BluePlayerPiecesBots, ui.RedPlayerPiecesBots) = (sets[0], sets[1], sets[2], sets[3]);
        gm.allPlayers = players.Children.Select(c => c.GameObject).ToArray();
        gm._avatarSprites = Avatars.All.ToList();
        gm.playerBgSprites = Enumerable.Range(0, 4).Select(s => DiceArt.Panel(SeatColors.Paint(SeatColors.Of(s, false)))).ToArray();
        gm.handyAnimation = EffectsBuilder.Hand(canvas, new Vector2(GameManager.DiceCorners[0].X, GameManager.DiceCorners[0].Y));
        gm.emojis = EffectsBuilder.Emojis();
        gm.emojiHolder = EffectsBuilder.EmojiHolders(canvas);

        // Between the seats below the board and the banner's strip at the canvas's foot.
        var caption = Ui.Label(canvas, "TurnCaption", "", new Vector2(0, -734), new Vector2(960, 76), 46, Palette.OnDark, bold: true);
        caption.Shadow = Palette.Shadow;
        caption.GameObject.AddComponent<TurnCaption>().label = caption;

        ui.PlayerHolder = players;
        PanelsBuilder.Menu(canvas, ui, canRestart: computer);
        (ui.GameOverPanel, ui.contestantsPlayerHolder) = PanelsBuilder.Results(canvas, ui, canRestart: true);
        gm.confettiAtWin = EffectsBuilder.Confetti(canvas);
        var loading = PanelsBuilder.Loading(canvas, computer ? "Match against the computer" : "Pass and play");
        (ui._loadingPanel, ui._fillImage) = loading;
    }
}
