using Marrowdice.Game.Match;
using Marrowdice.Rules;

namespace Marrowdice.Game.LiveMatch;

public sealed partial class MatchFollower
{
    private bool _turnsGiven;

    /// <summary>
    /// The scene has given its first turn. A match found already under way (the game returns to one it was closed
    /// in) is taken up at its latest turn: what happened before it is not played again, the pieces are put where the
    /// match has them, the turns missed meanwhile are counted, and that turn opens.
    /// </summary>
    public void TurnsGiven()
    {
        if (_turnsGiven) return;
        _turnsGiven = true;
        var latest = LatestOpening();
        if (latest <= 0) return;
        var missed = new int[4];
        while (_cursor <= latest)
            if (Take() is { Kind: EventKind.Missed } miss) missed[miss.Seat]++;
        Debug.Log($"Match taken up at {Now:F2} s, at its turn of seat {_shadow.SeatOnTurn}.");
        var gm = GameManager.gm;
        for (var seat = 0; seat < missed.Length; seat++)
            if (missed[seat] > 0) gm.CountMissedTurns(seat, missed[seat]);
        TakeUpState(gm);
    }

    // The index of the last turn's opening (its first turn, a turn passed on, an extra roll) that has come by now.
    private int LatestOpening()
    {
        var events = Authority.Events;
        var latest = -1;
        for (var i = _cursor; i < events.Count && events[i].Time <= Now; i++)
            if (events[i].Kind is EventKind.Started or EventKind.TurnPassed or EventKind.ExtraRoll) latest = i;
        return latest;
    }
}
