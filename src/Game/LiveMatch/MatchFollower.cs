using Marrowdice.Game.Match;
using Marrowdice.Rules;

namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// Makes the cash match scene play the match its authority decides. The scene keeps its own rules and animations;
/// its dice take the authority's numbers, its computer seats take the authority's rolls and picks, and its missed
/// turns and the clock's end come when the authority tells them. Events are passed in order, each at its time; a
/// roll or a computer seat's move waits at the head until the scene's dice or piece takes it.
/// </summary>
public sealed partial class MatchFollower : Behaviour
{
    /// <summary>How long an event may wait at the head for the scene before the scene is taken to be out of step.</summary>
    public const double StuckSeconds = 3;

    public IMatchAuthority? authority;

    /// <summary>The small strip that says "Reconnecting…" while the authority cannot be reached.</summary>
    public GameObject? reconnectingStrip;

    private readonly Shadow _shadow = new();
    private int _cursor;
    private bool _begun;

    /// <summary>The scene's follower, when its match follows an authority.</summary>
    public static MatchFollower? Current =>
        GameManager.gm.IsAlive() && GameManager.gm.follower is { } follower && follower.IsAlive() && follower.authority is not null ? follower : null;

    public IMatchAuthority Authority => authority!;

    /// <summary>The match's time now, as the authority counts it.</summary>
    public double Now => Authority.Now;

    /// <summary>The first event not yet played, or none.</summary>
    public MatchEvent? Head => _cursor < Authority.Events.Count ? Authority.Events[_cursor] : null;

    /// <summary>True when the match's first turn is known.</summary>
    public bool Started => _begun && Authority.Events.Count > 0;

    /// <summary>The seat the first turn goes to.</summary>
    public int FirstSeat => Authority.Events[0].Seat;

    /// <summary>The match's first turn is given in the scene: the authority's time starts.</summary>
    public void Begin()
    {
        if (_begun) return;
        _begun = true;
        Authority.Begin(World.Current.Clock.Time);
    }

    public bool IsHead(EventKind kind, int seat) => Head is { } e && e.Kind == kind && e.Seat == seat;

    /// <summary>A seat's roll is at the head and its animation may begin, so that its face shows at the roll's time.</summary>
    public bool MayRoll(int seat) => IsHead(EventKind.Rolled, seat) && Now >= Head!.Value.Time - Timings.RollSeconds;

    /// <summary>A seat's move is at the head and its time has come.</summary>
    public bool MayMove(int seat) => IsHead(EventKind.Moved, seat) && Now >= Head!.Value.Time;

    /// <summary>The head is something the seat on turn will not take: another seat's act, or its own missed turn.</summary>
    public bool TurnTakenAway(int seat) =>
        Head is { } e && (e.Kind == EventKind.Missed || e.Kind is EventKind.Rolled or EventKind.Moved && e.Seat != seat);

    /// <summary>The last roll the authority told.</summary>
    public int LastRoll => _shadow.LastRoll;

    /// <summary>Takes the event at the head: the scene plays it now.</summary>
    public MatchEvent Take()
    {
        var e = Authority.Events[_cursor++];
        _shadow.Apply(e);
        return e;
    }

    /// <summary>Seconds left on the seat's turn countdown as the authority counts it, when it has told one that has begun.</summary>
    public double? CountdownLeft(int seat)
    {
        if (Authority.State is not { } state || state.SeatOnTurn != seat || !double.IsFinite(state.CountdownAt)) return null;
        if (state.CountdownAt - Timings.CountdownSeconds > Now + Timings.StepSeconds) return null;
        return Math.Max(0, state.CountdownAt - Now);
    }

    /// <summary>Seconds left on the match clock, as the authority counts it.</summary>
    public float ClockLeft => (float)Math.Max(0, (Authority.State?.ClockAt ?? Authority.Setup.ClockSeconds) - Now);

    protected override void OnDestroy()
    {
        if (authority is IDisposable disposable) disposable.Dispose();
    }

    protected override void Update()
    {
        if (authority is null || !_begun) return;
        authority.Update(World.Current.Clock.Time);
        if (reconnectingStrip.IsAlive() && reconnectingStrip.ActiveSelf != authority.Reconnecting) reconnectingStrip.SetActive(authority.Reconnecting);
        if (!GameManager.gameEnd && _turnsGiven) Play();
        if (authority.State is { Over: true } && Head is null && !GameManager.gameEnd) EndAsTold();
    }
}
