using Marrowdice.Engine.Randomness;
using Marrowdice.Rules;

namespace Marrowdice.Game.Simulation;

/// <summary>
/// Plays whole matches on the rules core instead of the scenes, with the same figures: no engine, no frames, each
/// match computed from its draws and the person's inputs. The person's seats act as soon as they may, as the
/// autopilot does, and a cash match's person lets the given share of its turns run out.
/// </summary>
public sealed class RulesSimulator
{
    private readonly SimulationOptions _options;
    private readonly MatchSetup _setup;
    private readonly SeededStream _stream;
    private readonly SeededRandom _person;
    private readonly SeededRandom _missDraws;
    private readonly EventLog _log = new();

    public RulesSimulator(SimulationOptions options)
    {
        _options = options;
        var kind = options.Cash ? MatchKind.Cash : options.Computer ? MatchKind.Computer : MatchKind.Local;
        _setup = new MatchSetup(kind, options.Seats, MatchSimulator.CashMinutes);
        _stream = new SeededStream(new SeededRandom(options.Seed));
        _person = new SeededRandom(options.Seed ^ 0x706572736F6EUL);
        _missDraws = new SeededRandom(options.Seed ^ 0x6D69737365735FUL);
    }

    /// <summary>Plays every match, telling progress after each; the outcomes in order. A match that cannot go on throws <see cref="MatchStuckException"/>.</summary>
    public List<MatchOutcome> Run(Action<int>? progress = null)
    {
        var outcomes = new List<MatchOutcome>(_options.Matches);
        for (var i = 0; i < _options.Matches; i++)
        {
            outcomes.Add(PlayOne(i + 1));
            progress?.Invoke(i + 1);
        }
        return outcomes;
    }

    private MatchOutcome PlayOne(int number)
    {
        _log.Clear();
        var timeline = new Timeline(_setup, _stream, _log);
        var seen = 0;
        var missing = false;
        while (!timeline.State.IsOver)
        {
            // Whether the person lets the turn now open run out, drawn as each of its turns opens.
            for (; _options.MissRate > 0 && seen < _log.Count; seen++)
                if (OpensPersonTurn(_log[seen])) missing = _missDraws.NextDouble() < _options.MissRate;
            var seat = timeline.WaitingSeat;
            if (seat >= 0 && !missing)
            {
                timeline.Submit(Act(timeline, seat));
                continue;
            }
            if (!timeline.RunNext() || timeline.Now > MatchSimulator.MatchLimitSeconds) throw new MatchStuckException(number, MatchSimulator.MatchLimitSeconds);
        }
        timeline.Advance(timeline.EndedAt + Timings.ResultsSeconds);
        return Outcome(timeline);
    }

    // A turn opened by the turn passing (or the first turn) to seat 0; extra rolls are the same turn.
    private static bool OpensPersonTurn(in MatchEvent e) =>
        (e.Kind == EventKind.TurnPassed && e.Value == 0) || (e.Kind == EventKind.Started && e.Seat == 0);

    private MatchInput Act(Timeline timeline, int seat)
    {
        ref readonly var state = ref timeline.State;
        if (state.Phase == MatchPhase.AwaitRoll) return MatchInput.Roll(timeline.Now, seat);
        var moves = new MoveSet(state.Movable);
        var k = _options.Autopilot == AutopilotChoice.Computer ? Rules.Rules.CapturingChoice(state) : -1;
        return MatchInput.Move(timeline.Now, seat, k >= 0 ? k : moves[_person.Range(0, moves.Count)]);
    }

    private MatchOutcome Outcome(Timeline timeline)
    {
        var state = timeline.State;
        var turns = 1 + _log.CountOf(EventKind.TurnPassed);
        var captures = _log.CountOf(EventKind.Captured);
        var finished = -1;
        for (var seat = 0; seat < 4 && finished < 0; seat++)
            if (state.InPlay(seat) && state.AllHome(seat)) finished = seat;
        // The person dropped sees no results.
        var first = state.Ended == EndReason.Drop ? -1 : FirstPlace(state);
        CashOutcome? cash = null;
        if (_options.Cash)
        {
            int Shown(int seat) => state.InPlay(seat) ? Rules.Rules.ShownScore(state, seat) : 0;
            var end = state.Ended switch { EndReason.Finish => CashEnd.Finish, EndReason.Drop => CashEnd.Drop, _ => CashEnd.Clock };
            cash = new CashOutcome(end, _log.CountOf(EventKind.Missed), new SeatScores(Shown(0), Shown(1), Shown(2), Shown(3)));
        }
        return new MatchOutcome(first, finished, turns, timeline.EndedAt, captures, _log.CountOf(EventKind.Forfeited), cash);
    }

    private static int FirstPlace(in MatchState state)
    {
        Span<int> places = stackalloc int[4];
        return Rules.Rules.Places(state, places) > 0 ? places[0] : -1;
    }
}
