using Marrowdice.Game.Board;

namespace Marrowdice.Game.Match;

/// <summary>What happens in a match, told to whoever watches (the simulator's statistics).</summary>
public static class MatchEvents
{
    static MatchEvents() => World.RegisterStaticReset(Clear);

    /// <summary>The turn cycle opened a seat.</summary>
    public static event Action<int>? TurnOpened;

    /// <summary>A seat's roll opened, the first of its turn or an extra one: the piece that moved is at rest (one it captured may still be on its way back).</summary>
    public static event Action<int>? RollOpened;

    /// <summary>A piece captured another.</summary>
    public static event Action<PlayerPiece, PlayerPiece>? Captured;

    /// <summary>A seat's third six in a row moved nothing.</summary>
    public static event Action<int>? Forfeited;

    /// <summary>A seat's turn countdown ran out (cash matches).</summary>
    public static event Action<int>? TurnMissed;

    /// <summary>The end-of-match routine began.</summary>
    public static event Action? Ended;

    internal static void RaiseTurn(int seat)
    {
        TurnOpened?.Invoke(seat);
        RollOpened?.Invoke(seat);
    }

    internal static void RaiseExtraRoll(int seat) => RollOpened?.Invoke(seat);
    internal static void RaiseCapture(PlayerPiece by, PlayerPiece victim) => Captured?.Invoke(by, victim);
    internal static void RaiseForfeit(int seat) => Forfeited?.Invoke(seat);
    internal static void RaiseTurnMissed(int seat) => TurnMissed?.Invoke(seat);
    internal static void RaiseEnded() => Ended?.Invoke();

    private static void Clear()
    {
        TurnOpened = null;
        RollOpened = null;
        Captured = null;
        Forfeited = null;
        TurnMissed = null;
        Ended = null;
    }
}
