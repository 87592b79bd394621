/*
 * Replays match events in order into per-piece arrays and a bit mask; an event's value replaces
 * the stored one and is not added to it.
 */
using Marrowdice.Rules;

namespace Marrowdice.Game.LiveMatch;

/// <summary>The pieces as the authority's events leave them, event by event: progress, capture bonus, and those still walking back.</summary>
internal sealed class Shadow
{
    public readonly int[] Progress = new int[MatchState.PieceCount];
    public readonly int[] Bonus = new int[MatchState.PieceCount];
    /// <summary>
    /// Bit n stands for piece n, so 0b100000 means that only piece 5 is walking back.
    /// </summary>
    public ushort Returning;
    public int SeatOnTurn = -1;
    public int LastRoll;
    private bool _cash = true;

    public Shadow() => Reset(true);

    /// <summary>
    /// LastRoll and SeatOnTurn are left as they were.
    /// </summary>
    public void Reset(bool cash)
    {
        _cash = cash;
        Array.Fill(Progress, cash ? 1 : 0);
        Array.Clear(Bonus);
        Returning = 0;
    }

    public bool IsReturning(int piece) => (Returning >> piece & 1) != 0;

    public void Apply(in MatchEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Started:
                Reset(_cash);
                SeatOnTurn = e.Seat;
                break;
            case EventKind.Rolled:
                LastRoll = e.Value;
                break;
            case EventKind.Moved:
                Progress[e.Piece] = e.Value;
                break;
            case EventKind.Captured:
                Bonus[e.Piece] = e.Value;
                if (_cash) Bonus[e.Other] = 0;
                // The captured piece's Progress keeps its old value until its Returned event sets
                // the new one.
                Returning |= (ushort)(1 << e.Other);
                break;
            case EventKind.Returned:
                Progress[e.Piece] = e.Value;
                // For piece 5 the mask is 0xFFDF, which clears bit 5 and keeps the others.
                Returning &= (ushort)~(1 << e.Piece);
                break;
            case EventKind.TurnPassed:
                // Here the next seat is in Value, not in Seat.
                SeatOnTurn = e.Value;
                break;
            case EventKind.ExtraRoll:
                SeatOnTurn = e.Seat;
                break;
        }
    }
}
