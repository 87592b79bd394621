using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowdice.Game.Backend;

/// <summary>
/// Readers for answers that are applied as far as they read: a member of the wrong shape gives no text, 0 or an
/// empty list, never an exception; a text or a list of the wrong shape is logged.
/// </summary>
public static class LenientJson
{
    /// <summary>A member as text: a string as it is, a number or yes/no as written; none when absent, null, an object or an array.</summary>
    public static string? Text(JsonNode? node, string member)
    {
        if (node is null or JsonValue) return BackendAnswer.TextOf(node, member);
        Debug.LogWarning($"\"{member}\" is not a text.");
        return null;
    }

    /// <summary>A JSON number, or a string holding a decimal number, with its fraction dropped; 0 for anything else.</summary>
    public static int Whole(JsonNode? node)
    {
        var value = Real(node);
        return value is >= int.MinValue and <= int.MaxValue ? (int)Math.Truncate(value) : 0;
    }

    /// <summary>A JSON number, or a string holding a decimal number; 0 for anything else.</summary>
    public static float Real(JsonNode? node) =>
        Number(node) is { } value && float.IsFinite((float)value) ? (float)value : 0;

    /// <summary>A JSON number, or a string holding a decimal number, exactly as written; none for anything else or beyond a decimal's range.</summary>
    public static decimal? Exact(JsonNode? node)
    {
        if (node is not JsonValue value) return null;
        if (value.GetValueKind() == JsonValueKind.Number) return value.TryGetValue<decimal>(out var number) ? number : null;
        return value.GetValueKind() == JsonValueKind.String
            && decimal.TryParse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : null;
    }

    /// <summary>
    /// An object's member as rupees, from 0 to <see cref="Money.Most"/>; none when it is absent, and none with a warning when
    /// it is anything else, so that a wild value shows as unknown rather than as sent.
    /// </summary>
    public static decimal? MemberMoney(JsonNode? node, string member) =>
        Sane<decimal>(node, member, v => Exact(v) is { } amount && Money.IsSane(amount) ? amount : null, $"an amount from 0 to {Money.Most}");

    /// <summary>
    /// An object's member as a real number within the bounds (both included); none when absent, and none with a warning
    /// for anything else.
    /// </summary>
    public static double? MemberWithin(JsonNode? node, string member, double least, double most) =>
        Sane<double>(node, member, v => Number(v) is { } x && x >= least && x <= most ? x : null, $"a number from {least} to {most}");

    /// <summary>
    /// An object's member that counts people, as text: as sent for a count from 0 to a billion, "" when absent, and
    /// "—" with a warning for anything else.
    /// </summary>
    public static string MemberCount(JsonNode? node, string member) =>
        Member(node, member) is null ? "" : MemberWithin(node, member, 0, 1e9) is null ? Money.Unknown : MemberText(node, member);

    private static T? Sane<T>(JsonNode? node, string member, Func<JsonNode, T?> read, string what) where T : struct
    {
        if (Member(node, member) is not { } sent) return null;
        if (read(sent) is { } value) return value;
        var written = sent.ToJsonString();
        Debug.LogWarning($"\"{member}\" is not {what}: {(written.Length > ShownInLog ? written[..ShownInLog] + "…" : written)}");
        return null;
    }

    // A wild value is logged only as far as it helps to recognise it.
    private const int ShownInLog = 40;

    /// <summary>The member as JSON would write it (a number as 0, a string with its quotation marks); none when absent.</summary>
    public static string? Written(JsonNode? node) => node?.ToJsonString();

    /// <summary>A member of an object; none when the node is not an object or has no such member.</summary>
    public static JsonNode? Member(JsonNode? node, string member) => node is JsonObject o ? o[member] : null;

    /// <summary>An object's member read by <see cref="Text(JsonNode?, string)"/>; "" where that gives none.</summary>
    public static string MemberText(JsonNode? node, string member) => Text(Member(node, member), member) ?? "";

    /// <summary>An object's member read by <see cref="Whole(JsonNode?)"/>.</summary>
    public static int MemberWhole(JsonNode? node, string member) => Whole(Member(node, member));

    /// <summary>An object's member read by <see cref="Array(JsonNode?, string)"/>.</summary>
    public static IReadOnlyList<JsonNode?> MemberArray(JsonNode? node, string member) => Array(Member(node, member), member);

    /// <summary>A member that should be an array; an empty list (with a warning) when it is anything else.</summary>
    public static IReadOnlyList<JsonNode?> Array(JsonNode? node, string member)
    {
        if (node is JsonArray array) return [.. array];
        Debug.LogWarning($"\"{member}\" is not an array.");
        return [];
    }

    private static double? Number(JsonNode? node)
    {
        if (node is not JsonValue value) return null;
        if (value.GetValueKind() == JsonValueKind.Number) return value.GetValue<double>();
        return value.GetValueKind() == JsonValueKind.String
            && double.TryParse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : null;
    }
}
