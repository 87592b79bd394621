using Marrowdice.Game.Backend;
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Game.Tests.Match;

/// <summary>A match scene on the headless host, and the moves of a player: roll, tap a piece, wait.</summary>
internal sealed class MatchDriver : IDisposable
{
    private MatchDriver(GameHost game) => Game = game;

    public GameHost Game { get; }
    public GameManager Gm => GameManager.gm;
    public UIManager Ui => UIManager.uiManager;
    public RollingDice Dice => Gm.rollingDice!;
    public PathObjectsParent Board => Dice.pathObjectsParent!;

    /// <summary>
    /// Opens a match as the offline home would and waits out the loading bar; the first turn is given to `firstSeat`.
    /// `setUp` prepares the device (stored settings, haptics) before the scene opens.
    /// </summary>
    public static MatchDriver Open(string scene, int seats, int? firstSeat = null, ulong seed = 1, Action<GameHost>? setUp = null) =>
        Open(scene, new Dictionary<string, string> { ["seats"] = seats.ToString() }, firstSeat, seed, setUp, settings: null);

    /// <summary>
    /// Opens a cash match as the command line would (fee 2, prizes 40, 20, 10 and 0 unless given), with the online
    /// home as a stand-in scene to quit to; `setUp` may sign a player in, write a ticket or point at a server.
    /// </summary>
    public static MatchDriver OpenCash(int seats, int? firstSeat = null, ulong seed = 1, Action<GameHost>? setUp = null, float minutes = 5,
        string prizes = "40,20,10,0", IReadOnlyDictionary<string, string?>? settings = null, Action<RestApiManager>? lobby = null) =>
        Open(GameManager.OnlineGameSceneName, new Dictionary<string, string>
        {
            ["seats"] = seats.ToString(), ["minutes"] = minutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["fee"] = "2", ["prizes"] = prizes,
        }, firstSeat, seed, setUp, settings, lobby);

    // A lobby, when given, is a scene before the match that holds the backend client, as the online home does: it
    // fills the player record and the opponents' avatars there.
    private static MatchDriver Open(string scene, Dictionary<string, string> options, int? firstSeat, ulong seed, Action<GameHost>? setUp,
        IReadOnlyDictionary<string, string?>? settings, Action<RestApiManager>? lobby = null)
    {
        var game = new GameHost(seed, settings, extraScenes: AddLobby);
        if (lobby is not null)
        {
            game.Open("Lobby");
            lobby(RestApiManager.Instance!);
        }
        Assert.Null(SceneLaunch.Prepare(scene, options));
        setUp?.Invoke(game);
        game.Open(scene);
        var driver = new MatchDriver(game);
        driver.Game.Host.Advance(5.1);
        if (firstSeat is { } seat) driver.GiveTurnTo(seat);
        return driver;
    }

    /// <summary>The stand-in scenes, and "Lobby": a scene that holds the backend client, as the online home does.</summary>
    public static void AddLobby(SceneRegistry registry)
    {
        StubScenes.Add(registry);
        registry.Add("Lobby", () =>
        {
            Marrowdice.Game.Scenes.Kit.Ui.Canvas();
            Marrowdice.Game.Scenes.Kit.BackendClient.Place();
        });
    }

    /// <summary>Passes the turn (stopping computer seats' routines) until it reaches the seat.</summary>
    public void GiveTurnTo(int seat)
    {
        for (var i = 0; i < 8 && Gm.currentTurnIndex != seat; i++)
        {
            Gm.StopAllCoroutines();
            // As at the end of a real turn, the dice is locked before the turn passes.
            Dice.canDiceRoll = false;
            Dice.GetComponent<Button>()!.Interactable = false;
            Gm.changeTurn();
        }
        Assert.Equal(seat, Gm.currentTurnIndex);
    }

    /// <summary>The player taps the dice and it shows the given number after its roll.</summary>
    public void Roll(int number)
    {
        Game.Random.Rolls.Enqueue(number);
        Game.Host.Click(Dice.GameObject);
        Game.Host.Advance(RollingDice.RollSeconds + 0.02);
    }

    /// <summary>Puts a piece on its path at the given progress, resting there with its contact area on.</summary>
    public PlayerPiece Place(int seat, int piece, int progress)
    {
        var p = Gm.PiecesOfSeat(seat)[piece];
        var square = Board.PathOf(seat)[progress - 1];
        p.inHome = false;
        p.numberOfStepsAlreadyMoved = progress;
        p.cannotKill = square.isSafeSpot;
        p.Transform.Position = square.Transform.Position;
        p.contactArea!.Enabled = false;
        Game.Host.Frames(2);
        p.contactArea.Enabled = true;
        Game.Host.Frames(3);
        return p;
    }

    public void Wait(double seconds) => Game.Host.Advance(seconds);

    /// <summary>The seat panel of a seat.</summary>
    public SeatPanel Panel(int seat) => Gm.allPlayers[seat].GetComponent<SeatPanel>()!;

    /// <summary>Missed turns a seat may still have: its markers.</summary>
    public int MarkersLeft(int seat) => Panel(seat).missMarkers!.ChildCount;

    /// <summary>Plays on for a while, the person's seats tapping as the simulator's autopilot does.</summary>
    public void PlayFor(double seconds, bool everySeat = false) => PlayFor(Game, seconds, everySeat);

    /// <summary>Plays on in whatever match the game shows, as <see cref="PlayFor(double, bool)"/> does.</summary>
    public static void PlayFor(GameHost game, double seconds, bool everySeat = false)
    {
        var autopilot = new Marrowdice.Game.Simulation.Autopilot(game.World, Marrowdice.Game.Simulation.AutopilotChoice.Random, everySeat);
        var end = game.Host.Now + seconds;
        while (game.Host.Now < end && !GameManager.gameEnd)
        {
            autopilot.Act();
            game.Host.Frame();
        }
    }

    /// <summary>Taps one of the highlighted pieces of the seat on turn where it lies on top, as the simulator's autopilot does.</summary>
    public void TapAHighlightedPiece()
    {
        Assert.True(new Marrowdice.Game.Simulation.Autopilot(Game.World, Marrowdice.Game.Simulation.AutopilotChoice.Random, everySeat: true).Act());
        Game.Host.Frame();
    }

    /// <summary>Taps a piece at its centre.</summary>
    public void Tap(PlayerPiece piece) => Game.Host.Click(piece.GameObject);

    public void Dispose() => Game.Dispose();
}
