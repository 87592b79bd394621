using Marrowdice.Game.Backend;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Home;

/// <summary>
/// Where the lobby's search stands: the ticket bought (or refused), the persons the service has found for its table,
/// and its table once seated. A service that names no ticket finds nobody, so its match waits for the staged search.
/// </summary>
public sealed class LobbySearch(int stagedSeconds)
{
    // How often the service is asked how the search stands.
    private const int TicksBetweenLooks = 5;

    private readonly string _ownUId = RestApiManager.SignedInUId;
    private int _ticks;
    private int _lookedAt = -TicksBetweenLooks;
    private bool _looking;

    public bool Asked { get; private set; }

    /// <summary>The player closed the lobby: a ticket still waiting is given up, and its fee paid back.</summary>
    public bool GiveUpWanted { get; set; }

    /// <summary>The service gave the ticket's search up.</summary>
    public bool GivenUp { get; private set; }

    public string? Refusal { get; private set; }

    public TicketSearch? Ticket { get; private set; }

    /// <summary>The table is known and the search may end: at once for the service's queue, after the staged wait otherwise.</summary>
    public bool Seated => Ticket?.Match is not null && (Ticket.TicketId.Length > 0 || _ticks >= 10 * stagedSeconds);

    public bool MayLook => !_looking && _ticks - _lookedAt >= TicksBetweenLooks;

    /// <summary>
    /// The other persons found so far, each with the lobby slot their seat will take: the slots follow the scene's
    /// seats after the player's own, as at the seated table, so nobody moves when the computer takes the rest.
    /// </summary>
    public IReadOnlyList<(int Slot, SeatFace Face)> Opponents
    {
        get
        {
            if (Ticket is not { } ticket) return [];
            var others = ticket.Found.Where(f => f.UId != _ownUId).ToList();
            if (ticket.Found.FirstOrDefault(f => f.UId == _ownUId) is not { } own) return [.. others.Select((f, i) => (i, f))];
            var view = new SeatView(own.Seat);
            var setup = new Rules.MatchSetup(Rules.MatchKind.Cash, GameManager.GameType);
            var slots = Enumerable.Range(0, 4).Where(seat => setup.InPlay(seat) && seat != own.Seat).Select(view.Shown).Order().ToList();
            return [.. others.Select(f => (slots.IndexOf(view.Shown(f.Seat)), f)).Where(o => o.Item1 >= 0)];
        }
    }

    /// <summary>The opponents' faces at the seated table, in the order of the scene's seats after the player's own.</summary>
    public IReadOnlyList<SeatFace> Faces
    {
        get
        {
            if (Ticket?.Match is not { Live: true } match) return [];
            var view = new SeatView(match.Seat);
            return [.. match.Seats.Where(f => f.Seat != match.Seat).OrderBy(f => view.Shown(f.Seat))];
        }
    }

    public void Tick() => _ticks++;

    /// <summary>Buys the ticket; the fee is paid, and it comes back only if the search is given up before a table is found.</summary>
    public IEnumerator Buy()
    {
        Asked = true;
        if (RestApiManager.Instance is not { } api)
        {
            Refusal = RestApiManager.JoinUnreachable;
            yield break;
        }
        yield return api.joinMatch(GameManager.GameId, ticket => Ticket = ticket, reason => Refusal = reason);
    }

    /// <summary>Asks the service how the ticket's search stands.</summary>
    public IEnumerator Look(TicketSearch waiting)
    {
        _looking = true;
        _lookedAt = _ticks;
        if (RestApiManager.Instance is { } api)
            yield return api.searchTicket(waiting, found => Ticket = found with { TicketId = waiting.TicketId }, giveUp: GiveUpWanted,
                givenUp: () => GivenUp = true);
        _looking = false;
    }
}
