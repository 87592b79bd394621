using System.Text.Json.Nodes;
using Marrowdice.Engine.Web;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.LiveMatch;

/// <summary>A POST of JSON to one of the service's match endpoints ("search", "giveup", "state", "roll", "move", "leave"), with the session token.</summary>
public static class MatchRequest
{
    /// <summary>Where the match endpoints are, under the configured backend.</summary>
    public static string Root => StaticStrings.backendRoot + "api/v1/match/";

    /// <summary>Sends the request; the caller waits for it (a routine yields it, or looks at it each frame).</summary>
    /// <param name="token">The player's session token; the stored one when not given.</param>
    public static WebRequest Post(string what, JsonObject body, string? token = null)
    {
        var request = WebRequest.Post(Root + what, body.ToJsonString());
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");
        request.SetRequestHeader("Authorization", "Bearer " + (token ?? BackendRequest.StoredToken()));
        request.Send();
        return request;
    }
}
