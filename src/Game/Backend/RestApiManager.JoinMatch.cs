namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>What a player is told when the ticket request does not get through.</summary>
    public const string JoinUnreachable = "Could not reach the game server. Please try again.";

    /// <summary>
    /// Buys the ticket of a cash match on a slot (the entry fee is paid here): <paramref name="joined"/> gets the
    /// match id; <paramref name="refused"/> gets the backend's reason, or a text of ours when it could not be asked.
    /// </summary>
    public IEnumerator joinMatch(string gsId, Action<string> joined, Action<string> refused)
    {
        var settled = false;
        yield return BackendRequest.Post(StaticStrings.baseURL + "joinmatch", [new("gsId", gsId)], member: true,
            processingLoadingPanel, null, answer =>
            {
                settled = true;
                var matchId = LenientJson.MemberText(answer.Data, "matchId");
                if (answer.Is("Match joined") && matchId.Length > 0) joined(matchId);
                else if (!answer.Is("Match joined") && answer.Message is { Length: > 0 } reason) refused(reason);
                else refused("The match could not be joined.");
            });
        if (!settled) refused(JoinUnreachable);
    }
}
