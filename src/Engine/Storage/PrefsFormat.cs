using System.Text.Json;

namespace Marrowdice.Engine.Storage;

/// <summary>
/// The stored settings' file: one JSON object with "ints", "floats" and "strings", each an object of keys. Reading is
/// strict, so a file that is not what the game writes (a null, a key twice, a number out of range) is refused whole.
/// </summary>
internal static class PrefsFormat
{
    /// <summary>The values of a file.</summary>
    /// <exception cref="InvalidDataException">The file is not one the game wrote; the message says why.</exception>
    public static Dictionary<string, PrefValue> Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
            var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            Read(document.RootElement, "ints", values, Int);
            Read(document.RootElement, "floats", values, Float);
            Read(document.RootElement, "strings", values, Text);
            return values;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>The file's bytes for the values, keys in order.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (section, kind) in new[] { ("ints", PrefKind.Int), ("floats", PrefKind.Float), ("strings", PrefKind.Text) })
            {
                json.WriteStartObject(section);
                foreach (var (key, v) in values.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    switch (kind)
                    {
                        case PrefKind.Int: json.WriteNumber(key, v.Int); break;
                        case PrefKind.Float: json.WriteNumber(key, v.Float); break;
                        default: json.WriteString(key, v.Text); break;
                    }
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void Read(JsonElement root, string section, Dictionary<string, PrefValue> values, Func<JsonElement, PrefValue?> read)
    {
        if (!root.TryGetProperty(section, out var members)) return;
        if (members.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{section}\" is not an object");
        foreach (var member in members.EnumerateObject())
        {
            var value = read(member.Value) ?? throw new InvalidDataException($"\"{section}\".\"{member.Name}\" holds {Describe(member.Value)}");
            if (!values.TryAdd(member.Name, value)) throw new InvalidDataException($"\"{member.Name}\" stands in two sections");
        }
    }

    private static PrefValue? Int(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? PrefValue.Of(v) : null;

    private static PrefValue? Float(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v) ? PrefValue.Of(v) : null;

    private static PrefValue? Text(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? PrefValue.Of(e.GetString()!) : null;

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => $"the number {e.GetRawText()}, which does not fit",
        JsonValueKind.Null => "null",
        _ => $"a {e.ValueKind.ToString().ToLowerInvariant()}, not a value of its section",
    };
}
