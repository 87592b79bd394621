using System.Text.Json.Nodes;
using Marrowdice.Engine.Web;
using Marrowdice.Game.LiveMatch;

namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>What a player is told when the ticket request does not get through.</summary>
    public const string JoinUnreachable = "Could not reach the game server. Please try again.";

    /// <summary>
    /// Buys the ticket of a cash match on a slot (the entry fee is paid here), with this game's part of the match's
    /// dice: <paramref name="joined"/> gets the ticket's search (its table, when the service seated it at once);
    /// <paramref name="refused"/> gets the backend's reason, or a text of ours when it could not be asked.
    /// </summary>
    public IEnumerator joinMatch(string gsId, Action<TicketSearch> joined, Action<string> refused)
    {
        var settled = false;
        var clientSeed = ClientSeed.Draw(World.Current.Random);
        yield return BackendRequest.Post(StaticStrings.baseURL + "joinmatch", [new("gsId", gsId), new("clientSeed", clientSeed)], member: true,
            processingLoadingPanel, null, answer =>
            {
                settled = true;
                var search = TicketSearch.Of(answer.Data, clientSeed);
                if (answer.Is("Match joined") && (search.Match is not null || search.TicketId.Length > 0)) joined(search);
                else if (!answer.Is("Match joined") && answer.Message is { Length: > 0 } reason) refused(reason);
                else refused("The match could not be joined.");
            });
        if (!settled) refused(JoinUnreachable);
    }

    /// <summary>
    /// Looks at a ticket's search on the service, or gives it up (the fee comes back unless the ticket was seated
    /// meanwhile); nothing is handed on when the request does not get an answer.
    /// </summary>
    public IEnumerator searchTicket(TicketSearch ticket, Action<TicketSearch> found, bool giveUp = false, Action? givenUp = null)
    {
        var request = MatchRequest.Post(giveUp ? "giveup" : "search", new JsonObject { ["ticketId"] = ticket.TicketId });
        yield return request;
        if (request.Result != WebResult.Success)
        {
            Debug.LogWarning($"The ticket's search could not be looked at: {request.Error}");
            yield break;
        }
        try
        {
            var answer = JsonNode.Parse(request.Text) as JsonObject;
            if (answer?["code"]?.GetValue<string>() == "given-up") givenUp?.Invoke();
            else if (answer?["data"] is JsonObject data) found(TicketSearch.Of(data, ticket.ClientSeed));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            Debug.LogWarning($"The ticket's search answered what it cannot read: {e.Message}");
        }
    }
}
