using Marrowdice.Game.Board;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.MatchUi;
using Marrowdice.Rules;

namespace Marrowdice.Game.Match;

/// <summary>
/// The match controller: the match configuration (static, written by the home screens), the seats and their
/// colours, the turn cycle, and the end of the match. Split by concern over partial files.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const string GameSceneName = "GameScene";
    public const string LocalGameSceneName = "LocalGame";
    public const string OnlineGameSceneName = "OnlineGameScene";

    public static int GameType = 4;
    public static bool playingWithBots;
    public static bool onlineMultiPlay;
    public static bool gameEnd;
    public static decimal PoolValue = 2;
    public static string GameId = "";
    public static decimal[] DistributedPrize = new decimal[4];
    public static float GameTime = 5;

    /// <summary>The backend's ticket for this cash match, sent with its result; empty when the match is played locally.</summary>
    public static string MatchId = "";

    /// <summary>Makes the authority a cash match follows, when one decides it (the service, or the rules core for a local ticket); none lets the scene decide.</summary>
    public static Func<IMatchAuthority>? Authority;

    /// <summary>The seats as the service that decides the match shows them, or none: the scene draws the computer seats' faces.</summary>
    public static SeatFace[]? SeatFaces;

    /// <summary>The service asks for a small mark by a computer seat's name.</summary>
    public static bool MarkComputerSeats;

    /// <summary>
    /// The seat a four-seat scene leaves empty, or -1: a three-seat table turned to a player who does not sit at seat
    /// 0 takes three of the four corners, and the turn passes the fourth by.
    /// </summary>
    public static int EmptySeat = -1;

    public static GameManager gm = null!;

    public int numOfStepsToMove;
    public int currentTurnIndex;
    public GameObject? handyAnimation;
    public Animator? confettiAtWin;
    public GameObject[] ludoHomes = [];
    public PlayerPiece[] YellowPlayerPieces = [];
    public PlayerPiece[] GreenPlayerPiecesBots = [];
    public PlayerPiece[] BluePlayerPiecesBots = [];
    public PlayerPiece[] RedPlayerPiecesBots = [];
    public RollingDice? rollingDice;
    public RollingDice[] rollingDiceMultiPlay = [];
    public GameObject[] allPlayers = [];
    public Prefab[] emojis = [];
    public Transform[] emojiHolder = [];
    public List<Sprite> _avatarSprites = new();
    public Sprite[] playerBgSprites = [];
    public Text? timerTxt;
    public float gameTimer = 300;
    public bool isCountingDown;
    public Coroutine? timerCountdown;
    public Image[] timerImage = [];
    public float countdownTime = 10;
    public bool p1Exited, p2Exited, p3Exited, p4Exited;
    public bool isPaused;
    public float pauseStartTime;

    /// <summary>What makes the scene play its authority's match, in a cash match that follows one.</summary>
    public MatchFollower? follower;

    /// <summary>The local positions the shared dice takes at each seat's corner in a local match.</summary>
    public static readonly Vector3[] DiceCorners = [new(-424, -581, 0), new(-424, 627, 0), new(416, 627, 0), new(416, -581, 0)];

    static GameManager() => World.RegisterStaticReset(ResetConfiguration);

    protected override void Awake()
    {
        gm = this;
        Application.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        if (!onlineMultiPlay) return;
        gameTimer = GameTime * 60;
        // The clock shows the match's length while the loading bar fills; it runs from the first turn.
        UpdateTimerText();
    }

    /// <summary>The four pieces of a seat, by the colour it plays in this kind of match.</summary>
    public PlayerPiece[] PiecesOfSeat(int seat) => SeatColors.Of(seat, onlineMultiPlay) switch
    {
        PieceColor.Yellow => YellowPlayerPieces,
        PieceColor.Green => GreenPlayerPiecesBots,
        PieceColor.Blue => BluePlayerPiecesBots,
        _ => RedPlayerPiecesBots,
    };

    /// <summary>Seats in play for the seat count: 0 to 3 (but for an empty seat), 0 to 2, or 0 and 2.</summary>
    public static int[] SeatsInPlay(int gameType) => gameType switch
    {
        4 => [.. new[] { 0, 1, 2, 3 }.Where(seat => seat != EmptySeat)],
        3 => [0, 1, 2],
        _ => [0, 2],
    };

    private static SoundManager Sound => SoundManager.Instance;

    /// <summary>
    /// Writes the flags of the kind of match about to be set up. A match that is not a cash match also forgets the
    /// last cash match's terms and ticket, so nothing of it (its fee, its prizes, its report) reaches this one. The
    /// seat count is left to the caller; a cash match's terms are written by its lobby.
    /// </summary>
    public static void SetUp(MatchKind kind)
    {
        gameEnd = false;
        Authority = null;
        SeatFaces = null;
        MarkComputerSeats = false;
        EmptySeat = -1;
        playingWithBots = kind != MatchKind.Local;
        onlineMultiPlay = kind == MatchKind.Cash;
        if (kind != MatchKind.Cash) ForgetCashTerms();
    }

    private static void ForgetCashTerms()
    {
        PoolValue = 2;
        GameId = "";
        MatchId = "";
        DistributedPrize = new decimal[4];
        GameTime = 5;
    }

    private static void ResetConfiguration()
    {
        GameType = 4;
        SetUp(MatchKind.Local);
        gm = null!;
    }
}
