using Marrowdice.Game.LiveMatch;
using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.LiveMatch;

/// <summary>
/// A local ticket that tells some rolls as another number than its dice give (each roll is offered once, with its
/// index over the match's rolls), may reveal another proof than its own, and may refuse the player's moves (as a
/// service refuses a move that reaches it too late).
/// </summary>
internal sealed class TamperedTicket(LocalTicket inner, Func<int, MatchEvent, bool> tampered, Func<DiceProof, DiceProof>? proof = null,
    Func<LocalTicket, bool>? refusesMove = null)
    : IMatchAuthority
{
    private readonly List<MatchEvent> _events = [];

    /// <summary>The events as the ticket's own dice gave them.</summary>
    public IReadOnlyList<MatchEvent> Untold => inner.Events;

    public MatchSetup Setup => inner.Setup;
    public IReadOnlyList<MatchEvent> Events => Copy();
    public AuthorityState? State => inner.State;
    public double Now => inner.Now;
    public bool Reconnecting => false;
    public DiceProof? Proof => inner.Proof is { } own && proof is not null ? proof(own) : inner.Proof;
    public void Begin(double engineNow) => inner.Begin(engineNow);
    public void Update(double engineNow) => inner.Update(engineNow);
    public void Roll() => inner.Roll();
    public void Move(int piece)
    {
        if (refusesMove?.Invoke(inner) != true) inner.Move(piece);
    }
    public void Leave() => inner.Leave();

    private List<MatchEvent> Copy()
    {
        var rolls = _events.Count(e => e.Kind == EventKind.Rolled);
        for (var i = _events.Count; i < inner.Events.Count; i++)
        {
            var e = inner.Events[i];
            if (e.Kind == EventKind.Rolled && tampered(rolls++, e)) e = new MatchEvent(e.Kind, e.Seat, e.Piece, e.Other, e.From, e.Value % 6 + 1, e.Time);
            _events.Add(e);
        }
        return _events;
    }
}
