using Marrowdice.Game.LiveMatch;

namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>What a player is told when the ticket request does not get through.</summary>
    public const string JoinUnreachable = "Could not reach the game server. Please try again.";

    /// <summary>
    /// Buys the ticket of a cash match on a slot (the entry fee is paid here), with this game's part of the match's
    /// dice: <paramref name="joined"/> gets the match the service created; <paramref name="refused"/> gets the
    /// backend's reason, or a text of ours when it could not be asked.
    /// </summary>
    public IEnumerator joinMatch(string gsId, Action<JoinedMatch> joined, Action<string> refused)
    {
        var settled = false;
        var clientSeed = ClientSeed.Draw(World.Current.Random);
        yield return BackendRequest.Post(StaticStrings.baseURL + "joinmatch", [new("gsId", gsId), new("clientSeed", clientSeed)], member: true,
            processingLoadingPanel, null, answer =>
            {
                settled = true;
                var matchId = LenientJson.MemberText(answer.Data, "matchId");
                if (answer.Is("Match joined") && matchId.Length > 0) joined(JoinedMatch.Of(matchId, answer.Data, clientSeed));
                else if (!answer.Is("Match joined") && answer.Message is { Length: > 0 } reason) refused(reason);
                else refused("The match could not be joined.");
            });
        if (!settled) refused(JoinUnreachable);
    }
}
