using System.Buffers;
using System.Text.Json;

namespace Marrowdice.Server.Api;

/// <summary>
/// A request body read as a flat JSON object whose members are texts (a JSON string, or a number as it is written).
/// Anything else, a body over 64 KiB, text that is not valid Unicode, or a missing member the endpoint needs is refused with a 400 that names it.
/// </summary>
public sealed class RequestBody
{
    public const int MaxBytes = 64 * 1024;
    private readonly Dictionary<string, string> _members;

    private RequestBody(Dictionary<string, string> members) => _members = members;

    /// <summary>A member's text, or none when the body does not have it.</summary>
    public string? this[string member] => _members.GetValueOrDefault(member);

    /// <summary>A member the endpoint needs (checked present by <see cref="ReadAsync"/>).</summary>
    public string Required(string member) => _members[member];

    /// <summary>Reads the body; the refusal is set when it is not one the endpoint takes.</summary>
    public static async Task<(RequestBody? Body, IResult? Refusal)> ReadAsync(HttpRequest request, params string[] required)
    {
        if (request.ContentLength > MaxBytes) return (null, TooLarge);
        // Read into a pooled buffer one byte larger than the limit, so a body over it shows without reading it all.
        var buffer = ArrayPool<byte>.Shared.Rent(MaxBytes + 1);
        try
        {
            var length = 0;
            int read;
            while (length <= MaxBytes && (read = await request.Body.ReadAsync(buffer.AsMemory(length, MaxBytes + 1 - length), request.HttpContext.RequestAborted)) > 0)
                length += read;
            return length > MaxBytes ? (null, TooLarge) : Parse(buffer.AsMemory(0, length), required);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static IResult TooLarge => Answer.BadRequest($"The request body is larger than {MaxBytes / 1024} KiB.");

    private static (RequestBody? Body, IResult? Refusal) Parse(ReadOnlyMemory<byte> bytes, string[] required)
    {
        var members = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return (null, Answer.BadRequest("The request body must be a JSON object."));
            foreach (var member in document.RootElement.EnumerateObject())
            {
                string? text = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString(),
                    JsonValueKind.Number => member.Value.GetRawText(),
                    _ => null,
                };
                if (text is null) return (null, Answer.BadRequest($"\"{member.Name}\" must be a text."));
                members[member.Name] = text;
            }
        }
        catch (JsonException)
        {
            return (null, Answer.BadRequest("The request body is not JSON."));
        }
        catch (InvalidOperationException)
        {
            // Thrown where a text is read: bytes that are not UTF-8, or an escaped half of a surrogate pair.
            return (null, Answer.BadRequest("The request body holds text that is not valid Unicode."));
        }
        foreach (var name in required)
            if (!members.ContainsKey(name)) return (null, Answer.BadRequest($"\"{name}\" is missing."));
        return (new RequestBody(members), null);
    }
}
