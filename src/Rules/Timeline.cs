namespace Marrowdice.Rules;

/// <summary>
/// A match in time. Given its setup, its random stream and the inputs people made, it tells what has happened by
/// any moment: the turns, the computer seats' turns with their pauses, each move with the time it takes, captured
/// pieces walking back, and in a cash match the turn countdowns running out and the match clock's end. Time is only
/// ever an argument: the same setup, stream and inputs give the same events on any machine.
/// </summary>
public sealed partial class Timeline
{
    private readonly MatchSetup _setup;
    private readonly IMatchStream _stream;
    // Times are taken to the millisecond: an input made as a roll opens counts as made after it opened.
    private const double Simultaneous = 0.001;

    private readonly double[] _returnAt = new double[MatchState.PieceCount];

    private MatchState _state;
    private Step _step = Step.Start;
    private double _stepAt;
    private double _countdownAt = double.PositiveInfinity;
    private double _endedAt = double.PositiveInfinity;
    private double _nextReturn = double.PositiveInfinity;

    /// <summary>A match whose first turn is given at time 0.</summary>
    public Timeline(MatchSetup setup, IMatchStream stream, EventLog? log = null)
    {
        _setup = setup;
        _stream = stream;
        Events = log ?? new EventLog();
        Array.Fill(_returnAt, double.PositiveInfinity);
        ClockAt = setup.IsCash ? setup.ClockSeconds : double.PositiveInfinity;
    }

    /// <summary>The state as of <see cref="Now"/>; a move under way counts where it will land.</summary>
    public ref readonly MatchState State => ref _state;

    /// <summary>The moment up to which the match has been computed.</summary>
    public double Now { get; private set; }

    /// <summary>Everything that happened so far, each stamped with its time; a move under way is told whole.</summary>
    public EventLog Events { get; }

    /// <summary>When a cash match's clock runs out (never in other matches).</summary>
    public double ClockAt { get; }

    /// <summary>When the running turn countdown runs out, or never.</summary>
    public double CountdownAt => _countdownAt;

    /// <summary>When the match ended, or never yet.</summary>
    public double EndedAt => _endedAt;

    /// <summary>When something will happen next if nobody acts (never when only a person's input can move it on).</summary>
    public double NextAt => NextDue().At;

    /// <summary>The seat whose person may act now, or -1: a person's roll that waits, or a choice among pieces.</summary>
    public int WaitingSeat => !_state.IsOver && _step == Step.None && !_setup.IsComputer(_state.SeatOnTurn) ? _state.SeatOnTurn : -1;

    /// <summary>
    /// What has happened by a moment: the match played from its start with the inputs given, in order (a record holds
    /// only inputs that were taken; one that is refused is left out).
    /// </summary>
    public static Timeline Advance(MatchSetup setup, IMatchStream stream, IEnumerable<MatchInput> inputs, double until)
    {
        var timeline = new Timeline(setup, stream);
        foreach (var input in inputs)
        {
            if (input.Time > until) break;
            timeline.Submit(input);
        }
        timeline.Advance(until);
        return timeline;
    }

    /// <summary>Runs everything that is due up to a moment.</summary>
    public void Advance(double until)
    {
        while (true)
        {
            var (what, at) = NextDue();
            if (at > until) break;
            Now = Math.Max(Now, at);
            Run(what, at);
        }
        Now = Math.Max(Now, until);
    }

    /// <summary>Runs the next thing that is due, whenever it is; false when nothing is (the match waits for a person, or is over).</summary>
    public bool RunNext()
    {
        var (what, at) = NextDue();
        if (what == Due.Nothing) return false;
        Now = Math.Max(Now, at);
        Run(what, at);
        return true;
    }

    /// <summary>
    /// Takes a person's input at its time, having run everything due before it; a refused input changes nothing
    /// (though the match has then been computed up to the input's time).
    /// </summary>
    public InputVerdict Submit(in MatchInput input)
    {
        // The past is settled: an input earlier than the moment computed (or than the last input) comes too late.
        if (input.Time + Simultaneous < Now) return InputVerdict.OutOfOrder;
        Advance(input.Time + Simultaneous);
        var verdict = Check(input);
        if (verdict != InputVerdict.Accepted) return verdict;
        if (input.Kind == InputKind.Roll) Schedule(Step.PersonRoll, input.Time + Timings.RollSeconds);
        else StartMove(input.Piece, input.Time);
        return verdict;
    }

    private InputVerdict Check(in MatchInput input)
    {
        if (_state.IsOver) return InputVerdict.Over;
        if (input.Seat != _state.SeatOnTurn || _setup.IsComputer(input.Seat)) return InputVerdict.NotYourTurn;
        if (_step != Step.None) return InputVerdict.NotNow;
        if (input.Kind == InputKind.Roll) return _state.Phase == MatchPhase.AwaitRoll ? InputVerdict.Accepted : InputVerdict.NotNow;
        if (_state.Phase != MatchPhase.AwaitMove) return InputVerdict.NotNow;
        return new MoveSet(_state.Movable).Contains(input.Piece) ? InputVerdict.Accepted : InputVerdict.PieceMayNotMove;
    }
}
