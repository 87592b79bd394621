namespace Marrowdice.Game;

/// <summary>The longest text a stored setting may hold; a longer one read back from the settings file is cut to it.</summary>
public static class StoredSettingLimits
{
    /// <summary>The offline player's name: long enough for a first name and a nickname, short enough for a seat's name plate.</summary>
    public const int Name = 16;

    /// <summary>The limits by key.</summary>
    public static IReadOnlyDictionary<string, int> ByKey { get; } = new Dictionary<string, int> { ["name"] = Name };
}
