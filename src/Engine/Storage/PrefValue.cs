/*
 * Pairs a setting with its kind; the factories blank the unused slots, so MemoryPrefs can skip
 * unchanged values by record equality.
 */
namespace Marrowdice.Engine.Storage;

/// <summary>One stored value with its type.</summary>
internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.Text, 0, 0, v);
}

/// <summary>
/// PrefsFormat writes each kind to its own JSON section.
/// </summary>
internal enum PrefKind { Int, Float, Text }
