using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Storage;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Resume;
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Simulation;

namespace Marrowdice.Game.Tests.Resume;

/// <summary>What a player sees when a seat's roll opens: the seat, its sixes in a row, and every piece in play.</summary>
internal sealed record Opening(int Seat, int Sixes, string Pieces);

/// <summary>How a match came out: the places (seats, best first) and every piece's final progress and bonus.</summary>
internal sealed record Ending(string Places, string Pieces);

/// <summary>
/// The real game on a headless host with a state folder of its own, its draws recorded (or replayed), the person's
/// seats played by the simulator's autopilot. It notes every opened roll, with the draws made before it, and every
/// new content of the save file, with the opened roll it followed.
/// </summary>
internal sealed class KeptPlay : IDisposable
{
    private const double LimitSeconds = 6 * 3600;

    public KeptPlay(ulong seed)
    {
        Directory.CreateDirectory(Folder);
        var prefs = new MemoryPrefs();
        prefs.SetString("name", "Asha");
        Random = new ReplayRandom(seed);
        Host = new HeadlessHost(new WorldOptions
        {
            Scenes = SceneCatalog.Create(),
            Random = Random,
            Prefs = prefs,
            Log = new Logger().AddSink(Log),
            Kept = new KeptFiles(Folder),
            Settings = GameSettings.DefaultConfiguration(new Dictionary<string, string?> { [GameSettings.AdsEnabled] = "false" }),
        });
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), $"md-kept-{Guid.NewGuid():N}");
    public string SavePath => Path.Combine(Folder, SavedMatches.FileName);
    public HeadlessHost Host { get; }
    public ReplayRandom Random { get; }
    public LogCapture Log { get; } = new();

    public List<Opening> Openings { get; } = [];

    /// <summary>The draws made before each opened roll, by its index in <see cref="Openings"/>.</summary>
    public List<int> DrawsBefore { get; } = [];

    /// <summary>Each new content of the save file, with the index of the opened roll it followed.</summary>
    public List<(string Text, int Opening)> Saves { get; } = [];

    public Ending? Ending { get; private set; }

    /// <summary>
    /// Plays the open match scene (or the one about to open) to its results. <paramref name="firstOpening"/> runs at
    /// the first opened roll, once noted.
    /// </summary>
    public void PlayToResults(bool everySeat, Action? firstOpening = null)
    {
        var autopilot = new Autopilot(Host.World, AutopilotChoice.Random, everySeat);
        void Opened(int seat)
        {
            var gm = GameManager.gm;
            Openings.Add(new Opening(seat, gm.rollingDice!.diceMaxRoll, string.Join(" | ", GameManager.SeatsInPlay(GameManager.GameType).Select(s =>
                string.Join(",", gm.PiecesOfSeat(s).Select(p => $"{p.numberOfStepsAlreadyMoved}+{p.killedScore}{(p.cannotKill ? "*" : "")}"))))));
            DrawsBefore.Add(Random.Draws.Count);
            if (Openings.Count == 1) firstOpening?.Invoke();
        }
        MatchEvents.RollOpened += Opened;
        try
        {
            var limit = Host.Now + LimitSeconds;
            string? last = null;
            while (!MatchMoments.Reached(MatchMoment.Results))
            {
                Assert.True(Host.Now < limit, "the match should end");
                if (autopilot.Act()) Host.Frame();
                else Host.StepJumping();
                var text = File.Exists(SavePath) ? File.ReadAllText(SavePath) : null;
                if (text is not null && text != last) Saves.Add((text, Openings.Count - 1));
                last = text;
            }
        }
        finally
        {
            MatchEvents.RollOpened -= Opened;
        }
        var ui = UIManager.uiManager;
        var all = GameManager.SeatsInPlay(GameManager.GameType).SelectMany(GameManager.gm.PiecesOfSeat);
        Ending = new Ending(string.Join(",", ui.playerData.Select(e => e["index"])),
            string.Join(",", all.Select(p => $"{p.numberOfStepsAlreadyMoved}+{p.killedScore}")));
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
