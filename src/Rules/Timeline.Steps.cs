using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marrowdice.Rules;

public sealed partial class Timeline
{
    // What the match does next on its own. None: it waits for a person, or for a countdown to run out.
    private enum Step : byte { None, Start, BotRoll, BotPick, PersonRoll, PassAfterRoll, MoveDone, MissDone }

    private enum Due : byte { Nothing, Clock, Return, Countdown, Step }

    // The clock first (it is read before anything else in a frame), then pieces coming back, the countdown, the step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private (Due What, double At) NextDue()
    {
        var best = (What: Due.Nothing, At: double.PositiveInfinity);
        // Play stops at the end: pieces walking back stay where they are, scored as they stand.
        if (_state.IsOver) return best;
        if (ClockAt < best.At) best = (Due.Clock, ClockAt);
        if (ReturnDue() < best.At) best = (Due.Return, ReturnDue());
        if (_countdownAt < best.At) best = (Due.Countdown, _countdownAt);
        if (_step != Step.None && _stepAt < best.At) best = (Due.Step, _stepAt);
        return best;
    }

    // Steps are most of what runs, and go straight to their own; the rest is rarer.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Run(Due what, double at)
    {
        if (what == Due.Step) RunStep(at);
        else RunTimed(what, at);
    }

    private void RunTimed(Due what, double at)
    {
        var mark = Events.Count;
        switch (what)
        {
            case Due.Clock:
                KeepBonusesNotYetLost(at);
                _state = Rules.EndByClock(_state, Events);
                Over(at);
                break;
            case Due.Return:
                ReturnPieces(at);
                break;
            case Due.Countdown:
                MissTurn(at);
                return;
        }
        Events.StampFrom(mark, at);
    }

    private void RunStep(double at)
    {
        var step = _step;
        _step = Step.None;
        var mark = Events.Count;
        switch (step)
        {
            case Step.Start:
                _state = Rules.Start(_setup, _stream.NextDraw(0, _setup.Seats switch { 4 => 4, 3 => 3, _ => 2 }), Events);
                Events.StampFrom(mark, at);
                Open(at);
                break;
            case Step.BotRoll:
            case Step.PersonRoll:
                Roll(step == Step.BotRoll, at);
                break;
            case Step.BotPick:
                var moves = new MoveSet(_state.Movable);
                // The draw is made at every level, so the levels play on the same stream.
                var drawn = moves[_stream.NextDraw(0, moves.Count)];
                StartMove(IsHard ? HardChoice.Choose(_state) : drawn, at);
                break;
            case Step.PassAfterRoll:
                Rules.PassTurn(ref _state, Events);
                Events.StampFrom(mark, at);
                Open(at);
                break;
            case Step.MoveDone:
            case Step.MissDone:
                Open(at);
                break;
        }
    }

    // A seat's roll is opened: a cash match starts its countdown; a computer seat begins its turn at once.
    private void Open(double at)
    {
        if (_state.IsOver) return;
        if (_setup.IsCash) _countdownAt = at + Timings.CountdownSeconds;
        if (!_setup.IsComputer(_state.SeatOnTurn)) return;
        // Now and then a cash match's computer seat neither rolls nor moves, and its countdown runs out.
        if (_setup.IsCash && _stream.NextDraw(1, 101) == Timings.BotSkipNumber) return;
        Schedule(Step.BotRoll, at + _stream.NextPause(Timings.BotPauseMin, Timings.BotPauseMax) + Timings.RollSeconds);
    }

    private void Roll(bool computer, double at)
    {
        var mark = Events.Count;
        var moves = new MoveSet(Rules.RollInPlace(ref _state, _stream.NextDie(), Events));
        Events.StampFrom(mark, at);
        // A computer seat may also let its turn run out after it has rolled.
        if (computer && _setup.IsCash && _stream.NextDraw(1, 101) == Timings.BotSkipNumber) return;
        if (moves.Count == 0)
        {
            Schedule(Step.PassAfterRoll, at + Timings.PassSeconds);
            return;
        }
        if (!computer)
        {
            // One movable piece moves without a tap.
            if (moves.Count == 1) StartMove(moves[0], at);
            return;
        }
        // Every level waits as Easy does: at once when Easy sees a capture, after a pause otherwise.
        var capturing = Rules.CapturingChoice(_state);
        if (capturing >= 0) StartMove(IsHard ? HardChoice.Choose(_state) : capturing, at);
        else Schedule(Step.BotPick, at + _stream.NextPause(Timings.BotPickMin, Timings.BotPickMax));
    }

    // The move is applied at once and told with the times its parts happen; the seat acts again when it is done.
    // What it did is read from the state, not from the log, which may keep only counts.
    private void StartMove(int k, double at)
    {
        _countdownAt = double.PositiveInfinity;
        var mark = Events.Count;
        var piece = MatchState.PieceOf(_state.SeatOnTurn, k);
        var from = _state.Progress[piece];
        if (CutByClock(piece, from, at))
        {
            Schedule(Step.MoveDone, at + Timings.MoveSeconds(from, from + _state.LastRoll));
            return;
        }
        var returning = _state.Returning;
        var bonus = _state.Bonus;
        Rules.MoveInPlace(ref _state, k, Events);
        var to = _state.Progress[piece];
        var arrival = at + Timings.ArrivalSeconds(from, to);
        var done = at + Timings.MoveSeconds(from, to);
        var finish = at + Timings.FinishSeconds(from, to);
        for (var i = mark; i < Events.Count; i++)
        {
            Events.Stamp(i, Events[i].Kind switch
            {
                EventKind.Moved => at,
                EventKind.Captured => arrival,
                EventKind.Finished or EventKind.Ended => finish,
                _ => done,
            });
        }
        // A captured piece keeps its progress while it walks back, and the walk takes longer from further on.
        for (var captured = _state.Returning & ~returning; captured != 0; captured &= captured - 1)
        {
            var p = BitOperations.TrailingZeroCount(captured);
            _returnAt[p] = arrival + Timings.WalkBackSeconds(_state.Progress[p]);
            _nextReturn = Math.Min(_nextReturn, _returnAt[p]);
            _bonusGoesAt[p] = arrival + Timings.WalkBackDelaySeconds;
            _bonusGoing[p] = bonus[p];
        }
        if (_state.IsOver)
        {
            Over(finish);
            return;
        }
        // A computer seat's next roll needs nothing from the move: it is drawn and set now, due once the move is
        // done. A person's waits for the move's end.
        if (_setup.IsComputer(_state.SeatOnTurn)) Open(done);
        else Schedule(Step.MoveDone, done);
    }

    // The clock ends a cash match as it stands: a move that has not come to rest by then counts for nothing, nor do
    // its captures; the last piece of a set counts once it reaches the finish, which ends the match.
    private bool CutByClock(int piece, int from, double at)
    {
        if (double.IsPositiveInfinity(ClockAt)) return false;
        var to = from == 0 ? 1 : from + _state.LastRoll;
        var endsMatch = to == Board.PathLength;
        for (var k = 0; k < 4; k++)
        {
            var other = MatchState.PieceOf(MatchState.SeatOf(piece), k);
            if (other != piece && !_state.IsFinished(other)) endsMatch = false;
        }
        return at + (endsMatch ? Timings.FinishSeconds(from, to) : Timings.ArrivalSeconds(from, to)) > ClockAt;
    }

    private void KeepBonusesNotYetLost(double at)
    {
        if (_state.Kind != MatchKind.Cash) return;
        for (var returning = (int)_state.Returning; returning != 0; returning &= returning - 1)
        {
            var p = BitOperations.TrailingZeroCount(returning);
            if (_bonusGoesAt[p] > at) _state.Bonus[p] = _bonusGoing[p];
        }
    }

    // The countdown ran out: whatever the seat had under way is dropped, and a moment later the turn passes.
    private void MissTurn(double at)
    {
        _countdownAt = double.PositiveInfinity;
        _step = Step.None;
        var mark = Events.Count;
        _state = Rules.Miss(_state, Events);
        var passed = at + Timings.MissSeconds;
        for (var i = mark; i < Events.Count; i++) Events.Stamp(i, Events[i].Kind == EventKind.Missed ? at : passed);
        if (_state.IsOver) Over(passed);
        else Schedule(Step.MissDone, passed);
    }

    private void ReturnPieces(double at)
    {
        _nextReturn = double.PositiveInfinity;
        for (var returning = (int)_state.Returning; returning != 0; returning &= returning - 1)
        {
            var p = BitOperations.TrailingZeroCount(returning);
            if (_returnAt[p] > at)
            {
                _nextReturn = Math.Min(_nextReturn, _returnAt[p]);
                continue;
            }
            _returnAt[p] = double.PositiveInfinity;
            Rules.ReturnInPlace(ref _state, p, Events);
        }
    }

    private void Over(double at)
    {
        _endedAt = Math.Min(_endedAt, at);
        _step = Step.None;
        _countdownAt = double.PositiveInfinity;
    }

    private void Schedule(Step step, double at)
    {
        _step = step;
        _stepAt = at;
    }

    private bool IsHard => _setup.LevelOf(_state.SeatOnTurn) == ComputerLevel.Hard;

    // The first captured piece due back, kept as pieces are captured and come back.
    private double ReturnDue() => _nextReturn;
}
