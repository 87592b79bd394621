using Marrowdice.Game.Match;
using Marrowdice.Rules;

namespace Marrowdice.Game.LiveMatch;

public sealed partial class MatchFollower
{
    // A turn's opening is compared with the scene a moment after it, once the scene's own move has come to rest.
    private const double SettleSeconds = 0.25;

    private double _resyncedAt = double.NegativeInfinity;
    private readonly Queue<(int Seat, int[] Progress, int[] Bonus, ushort Returning)> _openings = new();
    private readonly Queue<int> _sceneOpenings = new();

    /// <summary>
    /// The scene opened a seat's roll (a turn, or an extra roll). It is compared with the authority's opening of the
    /// same rank, as soon as both have come: the scene's pieces are at rest at that moment.
    /// </summary>
    public void SceneOpened(int seat)
    {
        _sceneOpenings.Enqueue(seat);
        CompareOpenings(GameManager.gm);
    }

    private void CompareOpenings(GameManager gm)
    {
        while (_sceneOpenings.Count > 0 && _openings.Count > 0 && !GameManager.gameEnd)
        {
            _sceneOpenings.Dequeue();
            var (seat, progress, bonus, returning) = _openings.Dequeue();
            Compare(gm, seat, progress, bonus, returning);
        }
    }

    // Passes the events that need no taker (those told ahead of their time too, so a roll behind them is not held
    // up), plays the missed turns and the clock's end at their times, and compares each turn's opening with the
    // scene's.
    private void Play()
    {
        var gm = GameManager.gm;
        while (Head is { } e && !GameManager.gameEnd)
        {
            if (e.Kind == EventKind.Rolled || (e.Kind == EventKind.Moved && e.Seat != 0))
            {
                // Waiting counts from the later of its time and the last time the scene took up the match.
                if (Now - Math.Max(e.Time, _resyncedAt) > StuckSeconds) Resync(gm, $"the scene did not take {e.Kind} of seat {e.Seat} at {e.Time:F2}");
                return;
            }
            var timed = e.Kind == EventKind.Missed || e.Kind == EventKind.Ended && (EndReason)e.Value == EndReason.Clock;
            if (timed && e.Time > Now) return;
            Take();
            switch (e.Kind)
            {
                case EventKind.Missed:
                    if (gm.currentTurnIndex != e.Seat) Resync(gm, $"seat {e.Seat} missed its turn while the scene had seat {gm.currentTurnIndex} on turn");
                    else TakeBackLateMove(gm, e.Seat);
                    gm.StartCoroutine(gm.MissTurn(e.Seat));
                    break;
                case EventKind.Ended when (EndReason)e.Value == EndReason.Clock:
                    gm.gameTimer = 0;
                    gm.EndByScore();
                    break;
                case EventKind.Started or EventKind.TurnPassed or EventKind.ExtraRoll:
                    _openings.Enqueue((_shadow.SeatOnTurn, (int[])_shadow.Progress.Clone(), (int[])_shadow.Bonus.Clone(), _shadow.Returning));
                    CompareOpenings(gm);
                    break;
            }
        }
    }

    // A move tapped as the countdown ran out walks in the scene, but the match had the turn missed: the piece goes
    // back, so that its walk does not pass the turn a second time.
    private void TakeBackLateMove(GameManager gm, int seat)
    {
        var pieces = gm.PiecesOfSeat(seat);
        var late = Enumerable.Range(0, Math.Min(4, pieces.Length)).Where(k => pieces[k].IsWalking).Select(k => MatchState.PieceOf(seat, k)).ToList();
        if (late.Count == 0) return;
        Debug.Log($"The move of seat {seat} came after its turn ran out at the match: the piece goes back.");
        Place(gm, late, _shadow.Progress, _shadow.Bonus);
    }

    // The scene against the authority as of a turn's opening: the seat on turn, and every piece that is not on its
    // way back after a capture. The authority wins.
    private void Compare(GameManager gm, int seat, int[] progress, int[] bonus, ushort returning)
    {
        if (GameManager.gameEnd) return;
        var differing = DifferingPieces(gm, progress, bonus, returning).ToList();
        if (gm.currentTurnIndex != seat && !gm.IsDroppedSeat(seat))
        {
            Resync(gm, $"the scene has seat {gm.currentTurnIndex} on turn, the match seat {seat}");
            return;
        }
        if (differing.Count == 0) return;
        Debug.LogWarning($"The match differs from the scene at {Now:F2} s ({Describe(gm, differing, progress)}): the pieces are put where the match has them.");
        Place(gm, differing, progress, bonus);
    }

    private static IEnumerable<int> DifferingPieces(GameManager gm, int[] progress, int[] bonus, ushort returning, bool evenWalkingBack = false)
    {
        foreach (var seat in GameManager.SeatsInPlay(GameManager.GameType))
        {
            var pieces = gm.PiecesOfSeat(seat);
            for (var k = 0; k < pieces.Length && k < 4; k++)
            {
                var p = MatchState.PieceOf(seat, k);
                if ((returning >> p & 1) != 0 || (pieces[k].IsWalkingHome && !evenWalkingBack)) continue;
                if (pieces[k].numberOfStepsAlreadyMoved != progress[p] || pieces[k].killedScore != bonus[p]) yield return p;
            }
        }
    }

    private static string Describe(GameManager gm, IEnumerable<int> pieces, int[] progress) =>
        string.Join(", ", pieces.Select(p => $"seat {p / 4} piece {p % 4}: {gm.PiecesOfSeat(p / 4)[p % 4].numberOfStepsAlreadyMoved} here, {progress[p]} there"));

    private static void Place(GameManager gm, IEnumerable<int> pieces, int[] progress, int[] bonus)
    {
        var seats = new HashSet<int>();
        foreach (var p in pieces)
        {
            gm.PiecesOfSeat(p / 4)[p % 4].PlaceAt(progress[p], bonus[p]);
            seats.Add(p / 4);
        }
        foreach (var seat in seats) gm.updateScore(seat);
    }

    // The scene is out of step with the match: its play stops, the pieces go where the match has them, and the turn
    // it is waiting at opens afresh.
    private void Resync(GameManager gm, string why)
    {
        Debug.LogWarning($"The scene is out of step with the match ({why}): it takes up the match's state.");
        TakeUpState(gm);
    }

    private void TakeUpState(GameManager gm)
    {
        _resyncedAt = Now;
        _openings.Clear();
        _sceneOpenings.Clear();
        gm.StopPlay([]);
        var all = Enumerable.Range(0, MatchState.PieceCount).Where(p => GameManager.SeatsInPlay(GameManager.GameType).Contains(p / 4));
        Place(gm, all, _shadow.Progress, _shadow.Bonus);
        var seat = Head is { } head && head.Kind != EventKind.Ended ? head.Seat : _shadow.SeatOnTurn;
        if (seat >= 0) gm.OpenSeatAgain(seat);
        // The turn taken up is no opening of the authority's: the next ones pair up afresh.
        _sceneOpenings.Clear();
    }

    // The authority ended the match in a way the scene did not (every other seat dropped, the player left): the
    // match is scored as the authority has it.
    private void EndAsTold()
    {
        Debug.Log("The match is over at its authority: the results follow.");
        GameManager.gm.EndByScore();
    }

    /// <summary>Before the results: the pieces and scores are the authority's final ones, wherever the scene differs.</summary>
    public void Settle()
    {
        if (Authority.State is not { Over: true } state) return;
        var gm = GameManager.gm;
        while (Head is not null) Take();
        var differing = DifferingPieces(gm, state.Progress, _shadow.Bonus, 0, evenWalkingBack: true).ToList();
        if (differing.Count == 0) return;
        // The clock can end a match in the middle of a move or of a captured piece's walk back: the scene stops them
        // where they stand, the match counts them whole.
        var text = $"The match's result differs from the scene ({Describe(gm, differing, state.Progress)}): the result is the match's.";
        if (CutByTheEnd()) Debug.Log(text);
        else Debug.LogWarning(text);
        Place(gm, differing, state.Progress, _shadow.Bonus);
    }

    private bool CutByTheEnd()
    {
        var events = Authority.Events;
        var ended = events.LastOrDefault(e => e.Kind == EventKind.Ended);
        if (ended.Kind != EventKind.Ended) return false;
        // The scene may show a computer seat's turn up to a roll's time and a moment later than it was played.
        var lag = Timings.RollSeconds + StuckSeconds;
        return events.Any(e => e.Kind == EventKind.Moved && e.Time <= ended.Time && e.Time + Timings.MoveSeconds(e.From, e.Value) + lag > ended.Time
            || e.Kind == EventKind.Returned && e.Time + lag > ended.Time) || OwnMoveCutByTheClock(events, ended);
    }

    // A move of the player's own that the clock cuts short is told by no event at all: the player's last roll then
    // has no move after it, though the scene may have walked the piece the player tapped.
    private static bool OwnMoveCutByTheClock(IReadOnlyList<MatchEvent> events, MatchEvent ended)
    {
        if ((EndReason)ended.Value != EndReason.Clock) return false;
        for (var i = events.Count - 1; i >= 0; i--)
            if (events[i].Seat == 0 && events[i].Kind is EventKind.Rolled or EventKind.Moved && events[i].Time <= ended.Time)
                return events[i].Kind == EventKind.Rolled;
        return false;
    }

    /// <summary>The places as the authority decided them (seats, best first), once it has.</summary>
    public int[]? Places => Authority.State is { Over: true, Places.Length: > 0 } state ? state.Places : null;

    /// <summary>The prize of a place as the authority decided it, once it has.</summary>
    public decimal? PrizeOf(int place) => Authority.State is { Over: true } state && place >= 0 && place < state.Prizes.Length ? state.Prizes[place] : null;

    /// <summary>The finished match's dice, recomputed; none until the seed is known.</summary>
    public DiceCheck? CheckDice()
    {
        if (Authority.Proof is not { } proof) return null;
        var check = DiceCheck.Of(proof, Authority.Events);
        foreach (var i in check.Mismatched) Debug.LogWarning($"Roll {i + 1} of match {proof.MatchId} does not match its seed.");
        if (!check.SeedMatches) Debug.LogWarning($"The seed of match {proof.MatchId} does not match the hash given before its first roll.");
        if (!check.OwnSeedIncluded) Debug.LogWarning($"The dice of match {proof.MatchId} are not read with this game's client seed.");
        return check;
    }
}
