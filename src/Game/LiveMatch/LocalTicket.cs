using Marrowdice.Engine.Randomness;
using Marrowdice.Rules;

namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// A cash match on a local ticket, decided by the rules core in the game itself: its timeline, on checkable dice
/// of a seed drawn here, runs on the scene's clock; nothing is reported anywhere. The seed is told when the match
/// is over, so its dice are checked as a service's are.
/// </summary>
public sealed class LocalTicket : IMatchAuthority
{
    private const string TicketId = "local";
    // The timeline is run ahead while no person can act, so the computer seats' rolls are known before they show.
    private const double LookAhead = 3;

    private readonly Timeline _timeline;
    private readonly byte[] _seed;
    private readonly string _clientSeed;
    private readonly List<MatchEvent> _events = [];
    private double? _startedAt;
    private double _engineNow;

    public LocalTicket(MatchSetup setup, IRandom random)
    {
        Setup = setup;
        _seed = new byte[CheckedDice.SeedBytes];
        for (var i = 0; i < _seed.Length; i++) _seed[i] = (byte)random.Range(0, 256);
        _clientSeed = ClientSeed.Draw(random);
        _timeline = new Timeline(setup, new CheckedDice(_seed, _clientSeed, TicketId));
    }

    public MatchSetup Setup { get; }

    public IReadOnlyList<MatchEvent> Events => _events;

    public AuthorityState? State { get; private set; }

    public double Now => _startedAt is { } start ? _engineNow - start : 0;

    public bool Reconnecting => false;

    public DiceProof? Proof => _timeline.State.IsOver
        ? new DiceProof(Convert.ToHexStringLower(_seed), CheckedDice.SeedHash(_seed), _clientSeed, TicketId)
        : null;

    public void Begin(double engineNow)
    {
        _startedAt = engineNow;
        Update(engineNow);
    }

    public void Update(double engineNow)
    {
        _engineNow = engineNow;
        if (_startedAt is null) return;
        _timeline.Advance(Math.Max(_timeline.Now, Now));
        // No input can be taken while no person may act: running ahead to the next moment a person may changes nothing.
        while (_timeline.WaitingSeat < 0 && !_timeline.State.IsOver && _timeline.NextAt <= Now + LookAhead)
            _timeline.Advance(_timeline.NextAt);
        if (_timeline.State.IsOver) _timeline.Advance(_timeline.EndedAt + Timings.ResultsSeconds);
        Publish();
    }

    public void Roll() => Submit(MatchInput.Roll(Now, 0));

    public void Move(int piece) => Submit(MatchInput.Move(Now, 0, piece));

    public void Leave() { }

    private void Submit(MatchInput input)
    {
        var verdict = _timeline.Submit(input);
        // The scene's frame may open a roll a little before the core: an input made then counts at the opening.
        if (verdict == InputVerdict.NotNow && _timeline.NextAt - input.Time <= Timings.StepSeconds)
            verdict = _timeline.Submit(input with { Time = _timeline.NextAt });
        // A tap in the frame the match ended is too late, as at a service; anything else refused is a fault.
        var refused = $"The local ticket refused {input.Kind} of piece {input.Piece}: {verdict}";
        if (verdict == InputVerdict.Over || _timeline.State.IsOver) Debug.Log(refused);
        else if (verdict != InputVerdict.Accepted) Debug.LogWarning(refused);
        Update(_engineNow);
    }

    private void Publish()
    {
        var all = _timeline.Events.AsSpan();
        for (var i = _events.Count; i < all.Length; i++) _events.Add(all[i]);
        var state = _timeline.State;
        var progress = new int[MatchState.PieceCount];
        for (var p = 0; p < progress.Length; p++) progress[p] = state.Progress[p];
        var scores = Enumerable.Range(0, 4).Select(s => state.InPlay(s) ? Marrowdice.Rules.Rules.ShownScore(state, s) : 0).ToArray();
        Span<int> places = stackalloc int[4];
        var count = state.IsOver ? Marrowdice.Rules.Rules.Places(state, places) : 0;
        var ranked = places[..count].ToArray();
        State = new AuthorityState(state.SeatOnTurn, state.LastRoll, progress, scores, _timeline.ClockAt, _timeline.CountdownAt, state.IsOver,
            ranked, ranked.Select((_, place) => Setup.PrizeOf(place)).ToArray());
    }
}
