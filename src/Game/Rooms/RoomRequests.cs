using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Rooms;

/// <summary>The rooms' requests on the member base; each hands its answer's message and, when it carries one, the room.</summary>
public static class RoomRequests
{
    /// <summary>What the player is told when the service could not be asked.</summary>
    public const string Unreachable = "Could not reach the game server. Please try again.";

    /// <summary>Posts one room request; <paramref name="done"/> gets the message (ours when there was no answer) and the room, if any.</summary>
    /// <param name="quiet">No loading overlay (the room's regular look).</param>
    public static IEnumerator Send(string path, IEnumerable<KeyValuePair<string, string?>> fields, bool quiet, Action<string, RoomView?> done)
    {
        var answered = false;
        var overlay = quiet || !RestApiManager.Exists ? null : RestApiManager.Instance!.processingLoadingPanel;
        yield return BackendRequest.Post(StaticStrings.baseURL + path, fields, member: true, overlay, null, answer =>
        {
            var room = answer.Data is System.Text.Json.Nodes.JsonObject data ? RoomView.Of(data) : null;
            answered = true;
            done(answer.Message ?? Unreachable, room);
        });
        if (!answered) done(Unreachable, null);
    }
}
