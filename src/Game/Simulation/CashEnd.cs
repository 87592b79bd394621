namespace Marrowdice.Game.Simulation;

/// <summary>How a cash match ended.</summary>
public enum CashEnd
{
    /// <summary>A seat brought all four pieces home.</summary>
    Finish,

    /// <summary>The match clock ran out.</summary>
    Clock,

    /// <summary>The person was dropped for missed turns.</summary>
    Drop,
}
