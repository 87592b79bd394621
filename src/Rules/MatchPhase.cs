namespace Marrowdice.Rules;

/// <summary>What the match waits for.</summary>
public enum MatchPhase : byte
{
    /// <summary>The seat on turn is to roll.</summary>
    AwaitRoll,

    /// <summary>The seat on turn has rolled and is to move one of its movable pieces, or pass when none may move.</summary>
    AwaitMove,

    /// <summary>The match has ended.</summary>
    Over,
}

/// <summary>How a match ended.</summary>
public enum EndReason : byte
{
    None,

    /// <summary>A seat brought all four pieces home.</summary>
    Finish,

    /// <summary>The match clock ran out (cash matches).</summary>
    Clock,

    /// <summary>The person at seat 0 missed too many turns and was dropped (cash matches).</summary>
    Drop,
}
