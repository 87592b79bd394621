using System.Text.Json;
using System.Text.Json.Nodes;
using Marrowdice.Engine.Web;

namespace Marrowdice.Game.Backend;

/// <summary>
/// The request frame every backend call shares: optional loading overlay, a JSON object body of text members in
/// order, the headers in order (a bearer token only for member calls), and an answer judged by its "message".
/// HTTP failures and answers that are not JSON or have unexpected shapes are logged as errors; the overlay
/// always goes away.
/// </summary>
public static class BackendRequest
{
    /// <summary>Sends one request and hands a JSON answer to <paramref name="onAnswer"/>; run it as a routine.</summary>
    /// <param name="address">Base address and path.</param>
    /// <param name="fields">Body members, in order.</param>
    /// <param name="member">Sends "Authorization: Bearer" with the stored token.</param>
    /// <param name="loadingOverlay">Template of the loading overlay, or none for a quiet request.</param>
    /// <param name="bodyLogPrefix">When set, the body is logged after this prefix.</param>
    /// <param name="onAnswer">Handles a JSON answer.</param>
    /// <param name="onHttpFailure">Runs after a failed exchange has been logged.</param>
    /// <param name="maskedInLog">Body members whose values the logged body hides (an identifier that buys a session, say).</param>
    public static IEnumerator Post(string address, IEnumerable<KeyValuePair<string, string?>> fields, bool member,
        Prefab? loadingOverlay, string? bodyLogPrefix, Action<BackendAnswer> onAnswer, Action? onHttpFailure = null,
        IReadOnlyCollection<string>? maskedInLog = null)
    {
        var overlay = loadingOverlay is null ? null : ShowOverlay(loadingOverlay);
        try
        {
            var members = fields.ToList();
            var body = Json(members);
            if (bodyLogPrefix is not null)
                Debug.Log(bodyLogPrefix + (maskedInLog is null ? body : Json(members.Select(f => maskedInLog.Contains(f.Key) ? new(f.Key, Masked) : f))));
            var request = WebRequest.Post(address, body);
            // Set in this order; the HTTP client puts the body's Content-Type after the others on the wire, which HTTP allows.
            request.SetRequestHeader("Content-Type", "application/json");
            request.SetRequestHeader("Accept", "application/json");
            if (member) request.SetRequestHeader("Authorization", "Bearer " + StoredToken());
            yield return request.Send();

            if (request.Result != WebResult.Success)
            {
                Debug.LogError($"{PathOf(address)}: {request.Error}");
                onHttpFailure?.Invoke();
                yield break;
            }
            if (Parse(request.Text, out var notJson) is not { } root)
            {
                Debug.LogError($"Answer of {PathOf(address)} is not a JSON object it can read{notJson}.");
                yield break;
            }
            var message = root["message"] is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
            try
            {
                onAnswer(new BackendAnswer(message, root));
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or OverflowException or KeyNotFoundException)
            {
                Debug.LogError($"Answer of {PathOf(address)} has an unexpected shape: {e.Message}");
            }
        }
        finally
        {
            if (overlay.IsAlive()) EngineObject.Destroy(overlay);
        }
    }

    private const string Masked = "********";

    private static string Json(IEnumerable<KeyValuePair<string, string?>> members) =>
        RestApiManager.ConvertToJSON(members, JsonNode.Parse("{}")!.AsObject()).ToJsonString();

    /// <summary>A copy of an overlay template under the scene's "Canvas".</summary>
    public static GameObject? ShowOverlay(Prefab template)
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas is null)
        {
            Debug.LogError($"No object named \"Canvas\" in scene '{SceneManager.ActiveSceneName}' to show {template.Name} on.");
            return null;
        }
        return template.Instantiate(canvas.Transform);
    }

    // A stored token that breaks the token rule (written by hand, or by an older build) is not sent; the request goes
    // as it would without one, so the backend's answer leads the player to sign in again.
    internal static string StoredToken()
    {
        var token = PlayerPrefs.GetString("token");
        if (token.Length == 0 || SessionToken.IsValid(token)) return token;
        Debug.LogWarning(SessionToken.Refusal("the stored settings"));
        return "";
    }

    // A member given twice has no one meaning: the answer is refused as an unexpected shape.
    private static JsonObject? Parse(string text, out string why)
    {
        why = "";
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject;
        }
        catch (JsonException e)
        {
            why = $" ({e.Message})";
            return null;
        }
    }

    private static string PathOf(string address) => Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.AbsolutePath : address;
}
