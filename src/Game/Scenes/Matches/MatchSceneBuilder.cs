using Marrowdice.Game.Backend;
using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.Dice;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Resume;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>
/// The match scenes: "GameScene" (the player on seat 0 against computer seats), "LocalGame" (people passing one
/// device) and "OnlineGameScene" (a cash match: computer seats shown as other people, each seat with its own dice,
/// against the clock). Builds the board, pieces, seat panels, dice and panels, and wires the controllers; a cash
/// match adds its parts where its scene differs.
/// </summary>
public static class MatchSceneBuilder
{
    public static readonly Vector2 BoardCentre = new(0, 23);
    public const float BoardWidth = 1020;

    // Avatars the panels of a local match show until the players are known.
    private static readonly int[] LocalAvatars = [0, 3, 1, 4];

    public static void BuildGameScene() => Build(computer: true, cash: false);

    public static void BuildLocalGame() => Build(computer: false, cash: false);

    public static void BuildOnlineGameScene() => Build(computer: true, cash: true);

    private static void Build(bool computer, bool cash)
    {
        var canvas = Ui.Canvas().Transform;
        DiceTally.StartMatch();
        if (cash) BackendClient.Place();
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        var background = Ui.Background(canvas);
        background.GameObject.AddComponent<Button>().OnClick.AddListener(ui.touchedAnywhere);
        if (cash) CashHudBuilder.TopBar(canvas, gm, ui);
        else
            Ui.Label(canvas, "Mode", computer ? "vs Computer" : "Pass & Play", new Vector2(60, 860), new Vector2(700, 90), 56, Palette.OnDark, bold: true)
                .Shadow = Palette.Shadow;

        var board = BoardBuilder.Build(canvas, BoardCentre, BoardWidth, corner => SeatColors.Of(corner, cash), ui.colourMarks);
        var players = Ui.Child(canvas, "Players", Vector2.Zero, Vector2.Zero).Transform;
        var diceHolder = Ui.Child(canvas, "DiceHolder", Vector2.Zero, Vector2.Zero).Transform;
        var seatDice = cash
            ? Enumerable.Range(0, 4).Select(seat => DiceBuilder.OfSeat(diceHolder, seat, SeatPanelBuilder.SlotCentre(seat),
                SeatColors.Paint(SeatColors.Of(seat, cashMatch: true)), person: seat == 0)).ToArray()
            : [DiceBuilder.Shared(diceHolder, GameManager.DiceCorners[0], computer)];
        foreach (var d in seatDice) d.pathObjectsParent = board.Paths;
        var dice = seatDice[0];

        var sets = new PlayerPiece[4][];
        var rings = new Image[4];
        for (var seat = 0; seat < 4; seat++)
        {
            var color = SeatColors.Of(seat, cash);
            sets[seat] = PieceBuilder.Build(board.Pieces, seat, color, seatDice[cash ? seat : 0], tappable: !computer || seat == 0, ui.colourMarks);
            var name = computer ? (seat == 0 ? "You" : "") : $"Player {seat + 1}";
            var panel = SeatPanelBuilder.Build(players, seat, color, name, computer ? 0 : LocalAvatars[seat], showPawnInSlot: computer && !cash && seat != 0);
            if (cash) rings[seat] = SeatPanelBuilder.AddCashParts(panel, seat, color);
        }
        dice.playerPieces = sets.SelectMany(s => s).ToArray();
        if (cash) StartOnStartSquares(sets, board.Paths);

        gm.rollingDice = dice;
        gm.ludoHomes = board.Yards;
        (gm.YellowPlayerPieces, gm.GreenPlayerPiecesBots, gm.BluePlayerPiecesBots, gm.RedPlayerPiecesBots) = PiecesByColor(sets, cash);
        (ui.YellowPlayerPieces, ui.GreenPlayerPiecesBots, ui.BluePlayerPiecesBots, ui.RedPlayerPiecesBots) = PiecesByColor(sets, cash);
        gm.allPlayers = players.Children.Select(c => c.GameObject).ToArray();
        gm._avatarSprites = Avatars.All.ToList();
        gm.playerBgSprites = Enumerable.Range(0, 4).Select(s => DiceArt.Panel(SeatColors.Paint(SeatColors.Of(s, cash)))).ToArray();
        if (!cash) gm.handyAnimation = EffectsBuilder.Hand(canvas, new Vector2(GameManager.DiceCorners[0].X, GameManager.DiceCorners[0].Y));
        gm.emojis = EffectsBuilder.Emojis();
        gm.emojiHolder = EffectsBuilder.EmojiHolders(canvas);

        // Between the seats below the board and the banner's strip at the canvas's foot (a cash match's score
        // groups stand under its seats, and its announcements take the strip).
        var caption = Ui.Label(canvas, "TurnCaption", "", new Vector2(0, cash ? -796 : -734), new Vector2(960, 76), 46, Palette.OnDark, bold: true);
        caption.Shadow = Palette.Shadow;
        caption.GameObject.AddComponent<TurnCaption>().label = caption;

        ui.PlayerHolder = players;
        if (cash)
        {
            gm.rollingDiceMultiPlay = seatDice;
            gm.timerImage = rings;
            ui.dialogueMaker = CashHudBuilder.Dialogue(canvas);
            foreach (var square in board.Paths.commonPoints) square.safeParticle = CashHudBuilder.SafeEffect;
            foreach (var piece in sets.SelectMany(s => s)) piece.bombObject = CashHudBuilder.Bomb;
        }
        new GameObject("MatchKeyboard").AddComponent<MatchKeyboard>().menuButton = PanelsBuilder.Menu(canvas, ui, canRestart: computer && !cash, offline: !cash);
        if (cash)
        {
            CashPanelsBuilder.Results(canvas, ui);
            ui.SkipGameOverPanel = CashPanelsBuilder.Skip(canvas, ui);
            ui.ComeBackOverPanel = CashPanelsBuilder.ComeBack(canvas, ui);
            ui.WarningBackgroundPanel = CashHudBuilder.BackgroundWarning(canvas);
            if (GameManager.Authority is { } authority)
            {
                gm.follower = gm.GameObject.AddComponent<MatchFollower>();
                gm.follower.authority = authority();
                gm.follower.reconnectingStrip = CashHudBuilder.ReconnectingStrip(canvas);
            }
        }
        else
        {
            (ui.GameOverPanel, ui.contestantsPlayerHolder) = PanelsBuilder.Results(canvas, ui);
            gm.GameObject.AddComponent<MatchKeeper>();
        }
        gm.confettiAtWin = EffectsBuilder.Confetti(canvas);
        var loading = PanelsBuilder.Loading(canvas, cash ? $"Cash match · {Money.Rupees(GameManager.PoolValue)} entry" : computer ? "Match against the computer" : "Pass and play");
        (ui._loadingPanel, ui._fillImage) = loading;
    }

    // The sets by colour; seat k's set plays the colour of seat k in this kind of match.
    private static (PlayerPiece[], PlayerPiece[], PlayerPiece[], PlayerPiece[]) PiecesByColor(PlayerPiece[][] sets, bool cash)
    {
        PlayerPiece[] Of(PieceColor color) => sets[SeatColors.SeatOf(color, cash)];
        return (Of(PieceColor.Yellow), Of(PieceColor.Green), Of(PieceColor.Blue), Of(PieceColor.Red));
    }

    // A cash match has no home area in play: every piece stands on its colour's start square, one step made.
    private static void StartOnStartSquares(PlayerPiece[][] sets, PathObjectsParent paths)
    {
        for (var seat = 0; seat < sets.Length; seat++)
        {
            var start = paths.commonPoints[BoardLayout.StartSquare(seat)];
            foreach (var piece in sets[seat])
            {
                piece.inHome = false;
                piece.numberOfStepsAlreadyMoved = 1;
                piece.Transform.Position = start.Transform.Position;
            }
        }
    }
}
