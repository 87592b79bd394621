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
    public static MatchDriver Open(string scene, int seats, int? firstSeat = null, ulong seed = 1, Action<GameHost>? setUp = null)
    {
        var game = new GameHost(seed);
        setUp?.Invoke(game);
        Assert.Null(SceneLaunch.Prepare(scene, new Dictionary<string, string> { ["seats"] = seats.ToString() }));
        game.Open(scene);
        var driver = new MatchDriver(game);
        driver.Game.Host.Advance(5.1);
        if (firstSeat is { } seat) driver.GiveTurnTo(seat);
        return driver;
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

    /// <summary>Plays on for a while, the person's seats tapping as the simulator's autopilot does.</summary>
    public void PlayFor(double seconds, bool everySeat = false)
    {
        var autopilot = new Marrowdice.Game.Simulation.Autopilot(Game.World, Marrowdice.Game.Simulation.AutopilotChoice.Random, everySeat);
        var end = Game.Host.Now + seconds;
        while (Game.Host.Now < end && !GameManager.gameEnd)
        {
            autopilot.Act();
            Game.Host.Frame();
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
