using System.Globalization;
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Randomness;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;
using Marrowdice.Rules;

namespace Marrowdice.Game.Simulation;

/// <summary>
/// What to simulate. A cash match (five minutes, against computer seats) lets the person's seat miss the given share
/// of its turns. Levels, by seat, have every seat played by the computer at its level.
/// </summary>
public sealed record SimulationOptions(int Matches, int Seats, bool Computer, ulong Seed, AutopilotChoice Autopilot, bool Cash = false, double MissRate = 0,
    ComputerLevel[]? Levels = null)
{
    /// <summary>The mode's name: "cash", "computer" or "local".</summary>
    public string Mode => Cash ? "cash" : Computer ? "computer" : "local";
}

/// <summary>The outcome of one match; a cash match adds how it ended, its misses and its scores.</summary>
public sealed record MatchOutcome(int RankFirstSeat, int FinishedFirstSeat, int Turns, double GameSeconds, int Captures, int Forfeits,
    CashOutcome? Cash = null);

/// <summary>
/// Plays whole matches headless on the real match scenes, one world for the run, jumping over idle time.
/// The seat of the person (every seat in a local match) is played by the autopilot.
/// </summary>
public sealed class MatchSimulator
{
    /// <summary>A match that runs longer than this in game time is taken as stuck.</summary>
    public const double MatchLimitSeconds = 6 * 3600;

    /// <summary>Length of a simulated cash match, minutes.</summary>
    public const float CashMinutes = 5;

    private readonly SimulationOptions _options;
    private readonly Logger _log;
    private readonly SeededRandom _missDraws;

    /// <summary>A simulator whose matches log to the given log (none kept when not given).</summary>
    public MatchSimulator(SimulationOptions options, Logger? log = null)
    {
        _options = options;
        _log = log ?? new Logger();
        _missDraws = new SeededRandom(options.Seed ^ 0x6D69737365735FUL);
    }

    /// <summary>Plays every match, telling progress after each; the outcomes in order. A match that freezes throws <see cref="MatchStuckException"/>.</summary>
    public List<MatchOutcome> Run(Action<int>? progress = null)
    {
        // No advertisements: nobody would close them, and they would cover the board the autopilot taps.
        using var host = new HeadlessHost(new WorldOptions
        {
            Scenes = SceneCatalog.Create(),
            Random = new SeededRandom(_options.Seed),
            Log = _log,
            Settings = GameSettings.DefaultConfiguration(new Dictionary<string, string?> { [GameSettings.AdsEnabled] = "false" }),
        });
        var choice = _options.Levels is null ? _options.Autopilot : AutopilotChoice.Computer;
        var autopilot = new Autopilot(host.World, choice, everySeat: !_options.Computer && !_options.Cash);
        var outcomes = new List<MatchOutcome>(_options.Matches);
        for (var i = 0; i < _options.Matches; i++)
        {
            outcomes.Add(PlayOne(host, autopilot, i + 1));
            progress?.Invoke(i + 1);
        }
        return outcomes;
    }

    private MatchOutcome PlayOne(HeadlessHost host, Autopilot autopilot, int number)
    {
        var scene = _options.Cash ? GameManager.OnlineGameSceneName : _options.Computer ? GameManager.GameSceneName : GameManager.LocalGameSceneName;
        var error = SceneLaunch.Prepare(scene, SceneOptions());
        if (error is not null) throw new ArgumentException(error);
        if (_options.Levels is { } levels) ComputerSeats.Levels = [.. levels];
        var turns = 0;
        var captures = 0;
        var forfeits = 0;
        var misses = 0;
        // Whether the person lets the turn now open run out; drawn apart from the match's own draws.
        var missing = false;
        double? start = null, end = null;
        void OnTurn(int seat)
        {
            turns++;
            start ??= host.Now;
            if (seat == 0) missing = _options.MissRate > 0 && _missDraws.NextDouble() < _options.MissRate;
        }
        void OnCapture(Board.PlayerPiece a, Board.PlayerPiece b) => captures++;
        void OnForfeit(int _) => forfeits++;
        void OnMissed(int _) => misses++;
        MatchEvents.TurnOpened += OnTurn;
        MatchEvents.Captured += OnCapture;
        MatchEvents.Forfeited += OnForfeit;
        MatchEvents.TurnMissed += OnMissed;
        try
        {
            host.Load(scene);
            var limit = host.Now + MatchLimitSeconds;
            while (!Over())
            {
                if (host.Now > limit) throw new MatchStuckException(number, MatchLimitSeconds);
                // A tap takes effect in the next frame; with nothing to tap the clock jumps to what is due next.
                if (!missing && autopilot.Act()) host.Frame();
                else host.StepJumping();
                if (GameManager.gameEnd) end ??= host.Now;
            }
        }
        finally
        {
            MatchEvents.TurnOpened -= OnTurn;
            MatchEvents.Captured -= OnCapture;
            MatchEvents.Forfeited -= OnForfeit;
            MatchEvents.TurnMissed -= OnMissed;
        }
        var gm = GameManager.gm;
        var inPlay = GameManager.SeatsInPlay(GameManager.GameType);
        var finished = inPlay.FirstOrDefault(s => gm.PiecesOfSeat(s).All(p => p.inWin), -1);
        var ranked = UIManager.uiManager.playerData;
        var first = ranked.Count > 0 ? ranked[0]["index"] : -1;
        var cash = _options.Cash ? new CashOutcome(finished >= 0 ? CashEnd.Finish : gm.p1Exited ? CashEnd.Drop : CashEnd.Clock, misses, Scores(gm, inPlay)) : null;
        return new MatchOutcome(first, finished, turns, (end ?? host.Now) - (start ?? 0), captures, forfeits, cash);
    }

    private Dictionary<string, string> SceneOptions()
    {
        var options = new Dictionary<string, string> { ["seats"] = _options.Seats.ToString(CultureInfo.InvariantCulture) };
        if (_options.Cash) options["minutes"] = CashMinutes.ToString(CultureInfo.InvariantCulture);
        return options;
    }

    // The results are shown, or a cash match ended early against the person.
    private static bool Over() =>
        MatchMoments.Reached(MatchMoment.Results) || MatchMoments.Reached(MatchMoment.Dropped)
        || (UIManager.uiManager.IsAlive() && UIManager.uiManager.ComeBackOverPanel is { ActiveSelf: true });

    // The scores as the seat panels show them: less the four starting points of a cash match.
    private static SeatScores Scores(GameManager gm, int[] inPlay)
    {
        int Of(int seat) => inPlay.Contains(seat) ? GameManager.Score(gm.PiecesOfSeat(seat)) - 4 : 0;
        return new SeatScores(Of(0), Of(1), Of(2), Of(3));
    }
}
