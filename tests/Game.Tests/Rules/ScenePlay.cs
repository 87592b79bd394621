using System.Globalization;
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Randomness;
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Simulation;
using Marrowdice.Rules;
using MatchKind = Marrowdice.Rules.MatchKind;

namespace Marrowdice.Game.Tests.Rules;

/// <summary>
/// Plays one seeded match on the real scene, headless, as the simulator does. The test plays the person's seats
/// itself (every seat of a local match): it rolls as soon as it may, picks among highlighted pieces with its own
/// draws, and lets the given share of its turns run out (cash matches). It keeps what the core needs to play the same match: the
/// draws, the inputs with their times, and the moments and outcome to compare.
/// </summary>
internal sealed class ScenePlay
{
    private const double LimitSeconds = 4 * 3600;
    private readonly double _missShare;

    public ScenePlay(MatchKind kind, int seats, ulong seed, double missShare)
    {
        _missShare = missShare;
        Kind = kind;
        Seats = seats;
        Recorded = new RecordingRandom(seed);
        _choices = new SeededRandom(seed ^ 0x5EA7UL);
    }

    private readonly SeededRandom _choices;

    public MatchKind Kind { get; }
    public int Seats { get; }
    public RecordingRandom Recorded { get; }
    public List<MatchInput> Inputs { get; } = [];
    public List<Moment> Moments { get; } = [];
    public int SetUpDraws { get; private set; }
    public Outcome? Outcome { get; private set; }

    private int[] InPlay => GameManager.SeatsInPlay(Seats);

    public ScenePlay Play()
    {
        using var host = new HeadlessHost(new WorldOptions
        {
            Scenes = SceneCatalog.Create(),
            Random = Recorded,
            Log = new Logger(),
            Settings = GameSettings.DefaultConfiguration(new Dictionary<string, string?> { [GameSettings.AdsEnabled] = "false" }),
        });
        var scene = Kind switch { MatchKind.Cash => GameManager.OnlineGameSceneName, MatchKind.Computer => GameManager.GameSceneName, _ => GameManager.LocalGameSceneName };
        var options = new Dictionary<string, string> { ["seats"] = Seats.ToString(CultureInfo.InvariantCulture) };
        if (Kind == MatchKind.Cash) options["minutes"] = "5";
        Assert.Null(SceneLaunch.Prepare(scene, options));
        var captures = 0;
        void OnCapture(PlayerPiece a, PlayerPiece b) => captures++;
        MatchEvents.Captured += OnCapture;
        try
        {
            Assert.True(host.Load(scene));
            while (!GameManager.gm.isCountingDown) host.Frame();
            var start = host.Now;
            SetUpDraws = Recorded.Whole.Count;
            var gm = GameManager.gm;
            // Whatever is drawn once the match has ended is no part of it.
            Recorded.OnDie = () =>
            {
                if (GameManager.gameEnd) return;
                Moments.Add(Moment.Of(host.Now - start, gm.currentTurnIndex, p => Piece(gm, p).numberOfStepsAlreadyMoved,
                    p => Piece(gm, p).killedScore, s => GameManager.Score(gm.PiecesOfSeat(s)), InPlay, captures));
            };
            bool? missing = null;
            EndReason? end = null;
            while (!Over())
            {
                Assert.True(host.Now - start < LimitSeconds, "the scene's match should end");
                if (!Act(host.Now - start, ref missing)) host.StepJumping();
                // How the match ended, told when it ends.
                if (GameManager.gameEnd && end is null)
                    end = gm.p1Exited ? EndReason.Drop : InPlay.Any(s => gm.PiecesOfSeat(s).All(p => p.inWin)) ? EndReason.Finish : EndReason.Clock;
            }
            Recorded.OnDie = null;
            var ranked = UIManager.uiManager.playerData.Select(e => e["index"]).ToArray();
            Outcome = new Outcome(end!.Value, string.Join(",", end == EndReason.Drop ? [] : ranked),
                string.Join(" | ", InPlay.Select(s => string.Join(",", gm.PiecesOfSeat(s).Select(p => p.numberOfStepsAlreadyMoved)))),
                string.Join(",", InPlay.Select(s => GameManager.Score(gm.PiecesOfSeat(s)))), captures);
        }
        finally
        {
            MatchEvents.Captured -= OnCapture;
        }
        return this;
    }

    private static PlayerPiece Piece(GameManager gm, int piece) => gm.PiecesOfSeat(piece / 4)[piece % 4];

    // A person's seat: roll when the dice may roll, else pick among the highlighted pieces; in a cash match the
    // person lets some of the rolls it is given run out instead.
    private bool Act(double now, ref bool? missing)
    {
        var gm = GameManager.gm;
        if (GameManager.gameEnd || gm.rollingDice is not { } dice) return false;
        var seat = gm.currentTurnIndex;
        if (Kind != MatchKind.Local && seat != 0) return false;
        var mayRoll = dice.canDiceRoll && dice.GetComponent<Button>() is { Interactable: true };
        var highlighted = gm.PiecesOfSeat(seat).Where(p => p.moveNow && p.IsHighlighted).ToList();
        if (!mayRoll && highlighted.Count == 0)
        {
            missing = null;
            return false;
        }
        missing ??= _missShare > 0 && _choices.NextDouble() < _missShare;
        if (missing == true) return false;
        if (mayRoll)
        {
            Inputs.Add(MatchInput.Roll(now, seat));
            dice.RollDice();
            missing = null;
            return true;
        }
        var piece = highlighted[_choices.Range(0, highlighted.Count)];
        Inputs.Add(MatchInput.Move(now, seat, Array.IndexOf(gm.PiecesOfSeat(seat), piece)));
        piece.MakeMove();
        missing = null;
        return true;
    }

    private static bool Over() =>
        MatchMoments.Reached(MatchMoment.Results) || MatchMoments.Reached(MatchMoment.Dropped)
        || (UIManager.uiManager.IsAlive() && UIManager.uiManager.ComeBackOverPanel is { ActiveSelf: true });
}
