namespace Marrowdice.Rules;

public sealed partial class Timeline
{
    // What the match does next on its own. None: it waits for a person, or for a countdown to run out.
    private enum Step : byte { None, Start, BotRoll, BotPick, PersonRoll, PassAfterRoll, MoveDone, MissDone }

    private enum Due : byte { Nothing, Clock, Return, Countdown, Step }

    // The clock first (it is read before anything else in a frame), then pieces coming back, the countdown, the step.
    private (Due What, double At) NextDue()
    {
        var best = (What: Due.Nothing, At: double.PositiveInfinity);
        if (_state.IsOver)
        {
            // Pieces still walking back are home by the time the results take the places.
            var settle = ReturnDue();
            return settle <= _endedAt + Timings.ResultsSeconds ? (Due.Return, settle) : best;
        }
        if (ClockAt < best.At) best = (Due.Clock, ClockAt);
        if (ReturnDue() < best.At) best = (Due.Return, ReturnDue());
        if (_countdownAt < best.At) best = (Due.Countdown, _countdownAt);
        if (_step != Step.None && _stepAt < best.At) best = (Due.Step, _stepAt);
        return best;
    }

    private void Run(Due what, double at)
    {
        var mark = Events.Count;
        switch (what)
        {
            case Due.Clock:
                _state = Rules.EndByClock(_state, Events);
                Over(at);
                break;
            case Due.Return:
                ReturnPieces(at);
                break;
            case Due.Countdown:
                MissTurn(at);
                return;
            case Due.Step:
                RunStep(at);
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
                StartMove(moves[_stream.NextDraw(0, moves.Count)], at);
                break;
            case Step.PassAfterRoll:
                _state = Rules.Pass(_state, Events);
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
        Rules.RollInPlace(ref _state, _stream.NextDie(), Events);
        Events.StampFrom(mark, at);
        // A computer seat may also let its turn run out after it has rolled.
        if (computer && _setup.IsCash && _stream.NextDraw(1, 101) == Timings.BotSkipNumber) return;
        var moves = new MoveSet(_state.Movable);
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
        var capturing = Rules.CapturingChoice(_state);
        if (capturing >= 0) StartMove(capturing, at);
        else Schedule(Step.BotPick, at + _stream.NextPause(Timings.BotPickMin, Timings.BotPickMax));
    }

    // The move is applied at once and told with the times its parts happen; the seat acts again when it is done.
    private void StartMove(int k, double at)
    {
        _countdownAt = double.PositiveInfinity;
        var mark = Events.Count;
        var from = _state.Progress[MatchState.PieceOf(_state.SeatOnTurn, k)];
        Rules.MoveInPlace(ref _state, k, Events);
        var to = _state.Progress[MatchState.PieceOf(Events[mark].Seat, k)];
        var arrival = at + Timings.ArrivalSeconds(from, to);
        var done = at + Timings.MoveSeconds(from, to);
        for (var i = mark; i < Events.Count; i++)
        {
            var e = Events[i];
            var time = e.Kind switch
            {
                EventKind.Moved => at,
                EventKind.Captured => arrival,
                EventKind.Finished or EventKind.Ended => at + Timings.FinishSeconds(from, to),
                _ => done,
            };
            Events.Stamp(i, time);
            if (e.Kind == EventKind.Captured)
            {
                _returnAt[e.Other] = arrival + Timings.WalkBackSeconds(e.Value);
                _nextReturn = Math.Min(_nextReturn, _returnAt[e.Other]);
            }
            if (e.Kind == EventKind.Ended) Over(time);
        }
        if (_state.IsOver) return;
        // A computer seat's next roll needs nothing from the move: it is drawn and set now, due once the move is
        // done. A person's waits for the move's end.
        if (_setup.IsComputer(_state.SeatOnTurn)) Open(done);
        else Schedule(Step.MoveDone, done);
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
        for (var p = 0; p < MatchState.PieceCount; p++)
        {
            if (_returnAt[p] > at)
            {
                _nextReturn = Math.Min(_nextReturn, _returnAt[p]);
                continue;
            }
            _returnAt[p] = double.PositiveInfinity;
            _state = Rules.Return(_state, p, Events);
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

    // The first captured piece due back, kept as pieces are captured and come back.
    private double ReturnDue() => _nextReturn;
}
