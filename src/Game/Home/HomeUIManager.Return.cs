using System.Text.Json.Nodes;
using Marrowdice.Engine.Web;
using Marrowdice.Game.Backend;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    /// <summary>What the offer to return to a match left unfinished says.</summary>
    public const string ReturnOfferText = "Your match is still on.";

    /// <summary>The strip that offers to return to the match this game was closed in, with its button; hidden otherwise.</summary>
    public GameObject? returnOffer;

    private KeptMatch? _returnable;

    /// <summary>
    /// Offers to return to the match kept from an earlier run while the service says it is not over. The account must
    /// be the one signed in and the service the one configured; a match the service calls over, or does not know, is
    /// forgotten. When the service cannot be asked, the match stays kept and nothing is offered.
    /// </summary>
    public IEnumerator OfferReturn()
    {
        if (KeptMatch.Read() is not { } kept) yield break;
        if (kept.Backend != StaticStrings.backendRoot)
        {
            Debug.Log($"The match kept is on another service ({kept.Backend}); it is not offered here.");
            yield break;
        }
        // The account is known once the profile has been read.
        yield return new WaitUntil(() => RestApiManager.SignedInUId.Length > 0);
        if (kept.Account != RestApiManager.SignedInUId) yield break;
        var request = MatchRequest.Post("state", new JsonObject { ["matchId"] = kept.Match.MatchId, ["since"] = 0 });
        yield return request;
        if (request.Result != WebResult.Success)
        {
            Debug.LogWarning($"Could not ask whether match {kept.Match.MatchId} is still on: {request.Error}");
            yield break;
        }
        switch (Standing(request.Text))
        {
            case true:
                _returnable = kept;
                if (returnOffer.IsAlive()) returnOffer.SetActive(true);
                break;
            case false:
                Debug.Log($"Match {kept.Match.MatchId} is over or unknown to the service; it is no longer offered.");
                KeptMatch.Forget();
                break;
        }
    }

    /// <summary>The offer's button: the match's scene opens on the service's match as it stands now.</summary>
    public void ReturnToMatch()
    {
        if (_returnable is not { } kept) return;
        _returnable = null;
        if (returnOffer.IsAlive()) returnOffer.SetActive(false);
        OpenServiceMatch(kept);
    }

    // True while the match goes on, false when it is over or the service does not know it as this player's, none
    // when the answer says neither.
    private static bool? Standing(string text)
    {
        try
        {
            var answer = JsonNode.Parse(text) as JsonObject;
            return answer?["code"]?.GetValue<string>() switch
            {
                "ok" => answer["data"]?["state"]?["over"]?.GetValue<bool>() is false,
                "unknown-match" or "not-your-match" or "over" => false,
                var code => LogStanding(code),
            };
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            return LogStanding(e.Message);
        }
    }

    private static bool? LogStanding(string? what)
    {
        Debug.LogWarning($"The answer about the match kept says neither that it goes on nor that it is over ({what}).");
        return null;
    }
}
