namespace Marrowdice.Game.Simulation;

/// <summary>Moments of a match worth a look, reached by playing it, never by placing pieces by hand.</summary>
public enum MatchMoment
{
    /// <summary>A person is to pick one of several highlighted pieces.</summary>
    Choice,

    /// <summary>A loop square holds two or more pieces, laid out side by side (none of them just captured).</summary>
    Shared,

    /// <summary>A captured piece walks back home.</summary>
    Capture,

    /// <summary>A seat has brought all four pieces home (the second before the results).</summary>
    Home,

    /// <summary>The results panel is shown.</summary>
    Results,

    /// <summary>A cash match's seat has just missed its turn: the announcement says so.</summary>
    Missed,

    /// <summary>The person was dropped from a cash match for missed turns: the skip panel is shown.</summary>
    Dropped,
}
