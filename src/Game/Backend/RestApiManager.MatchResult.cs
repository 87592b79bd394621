namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>
    /// Reports the player's result of a cash match with its slot and its ticket; sent once, never repeated, the
    /// answer only logged. A match played on a local ticket (none from the backend) is not reported.
    /// </summary>
    public IEnumerator AddPerFormance(string win, string lose, string draw, string leave, string amount, string position, string players)
    {
        if (Match.GameManager.MatchId.Length == 0)
        {
            Debug.Log("No match ticket: the result of this match stays on this device.");
            return Enumerable.Empty<object>().GetEnumerator();
        }
        var refused = $"The backend refused the result of match {Match.GameManager.MatchId} (place {position} of {players}, prize ₹{amount})";
        return BackendRequest.Post(StaticStrings.baseURL + "addperfor",
            [
                new("win", win), new("lose", lose), new("draw", draw), new("leave", leave), new("amount", amount),
                new("position", position), new("players", players), new("gsId", Match.GameManager.GameId),
                new("matchId", Match.GameManager.MatchId),
            ],
            member: true, processingLoadingPanel, bodyLogPrefix: "", answer =>
            {
                if (answer.Is("Performance Added")) Debug.Log("Performance Added");
                else Debug.LogWarning($"{refused}: {(answer.Message is { Length: > 0 } reason ? reason : "no reason given")}");
            });
    }
}
