using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Randomness;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Game.Simulation;

/// <summary>What to simulate.</summary>
public sealed record SimulationOptions(int Matches, int Seats, bool Computer, ulong Seed, AutopilotChoice Autopilot);

/// <summary>The outcome of one match.</summary>
public sealed record MatchOutcome(int RankFirstSeat, int FinishedFirstSeat, int Turns, double GameSeconds, int Captures, int Forfeits);

/// <summary>
/// Plays whole matches headless on the real match scenes, one world for the run, jumping over idle time.
/// The seat of the person (every seat in a local match) is played by the autopilot.
/// </summary>
public sealed class MatchSimulator
{
    /// <summary>A match that runs longer than this in game time is taken as stuck.</summary>
    public const double MatchLimitSeconds = 6 * 3600;

    private readonly SimulationOptions _options;
    private readonly Logger _log;

    /// <summary>A simulator whose matches log to the given log (none kept when not given).</summary>
    public MatchSimulator(SimulationOptions options, Logger? log = null)
    {
        _options = options;
        _log = log ?? new Logger();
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
        var autopilot = new Autopilot(host.World, _options.Autopilot, everySeat: !_options.Computer);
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
        var scene = _options.Computer ? GameManager.GameSceneName : GameManager.LocalGameSceneName;
        var error = SceneLaunch.Prepare(scene, new Dictionary<string, string> { ["seats"] = _options.Seats.ToString() });
        if (error is not null) throw new ArgumentException(error);
        var turns = 0;
        var captures = 0;
        var forfeits = 0;
        double? start = null, end = null;
        void OnTurn(int _) { turns++; start ??= host.Now; }
        void OnCapture(Board.PlayerPiece a, Board.PlayerPiece b) => captures++;
        void OnForfeit(int _) => forfeits++;
        void OnEnded() => end ??= host.Now;
        MatchEvents.TurnOpened += OnTurn;
        MatchEvents.Captured += OnCapture;
        MatchEvents.Forfeited += OnForfeit;
        MatchEvents.Ended += OnEnded;
        try
        {
            host.Load(scene);
            var limit = host.Now + MatchLimitSeconds;
            while (!MatchMoments.Reached(MatchMoment.Results))
            {
                if (host.Now > limit) throw new MatchStuckException(number, MatchLimitSeconds);
                // A tap takes effect in the next frame; with nothing to tap the clock jumps to what is due next.
                if (autopilot.Act()) host.Frame();
                else host.StepJumping();
            }
        }
        finally
        {
            MatchEvents.TurnOpened -= OnTurn;
            MatchEvents.Captured -= OnCapture;
            MatchEvents.Forfeited -= OnForfeit;
            MatchEvents.Ended -= OnEnded;
        }
        var ui = UIManager.uiManager;
        var gm = GameManager.gm;
        var finished = GameManager.SeatsInPlay(GameManager.GameType).FirstOrDefault(s => gm.PiecesOfSeat(s).All(p => p.inWin), -1);
        return new MatchOutcome(ui.playerData[0]["index"], finished, turns, (end ?? host.Now) - (start ?? 0), captures, forfeits);
    }

}
