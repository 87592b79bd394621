namespace Marrowdice.Game.Dice;

/// <summary>
/// The face counts: this match's, by seat, and the lifetime counts kept in the stored settings (every seat of the
/// offline matches on this device; the player's own rolls in cash matches, for the account).
/// </summary>
public static class DiceTally
{
    public const string CashKey = "cashDiceCounts";
    public const int Seats = 4;

    private static FaceCounts[] _match = Fresh();

    static DiceTally() => World.RegisterStaticReset(StartMatch);

    /// <summary>A new match counts from nothing.</summary>
    public static void StartMatch() => _match = Fresh();

    /// <summary>This match's counts of a seat.</summary>
    public static FaceCounts OfSeat(int seat) => _match[Math.Clamp(seat, 0, Seats - 1)];

    /// <summary>This match's counts of the seats given, together.</summary>
    public static FaceCounts Together(IEnumerable<int> seats)
    {
        var all = new FaceCounts();
        foreach (var seat in seats) all.Add(OfSeat(seat));
        return all;
    }

    /// <summary>
    /// Counts a roll as the dice shows it. A cash match's counts are its dice as shown here: the player's own seat
    /// is seat 0.
    /// </summary>
    public static void Record(int seat, int face, bool cashMatch)
    {
        OfSeat(seat).Add(face);
        if (cashMatch && seat != 0) return;
        var key = LifetimeKey(cashMatch);
        var lifetime = Lifetime(cashMatch);
        lifetime.Add(face);
        PlayerPrefs.SetString(key, lifetime.ToString());
    }

    /// <summary>The lifetime counts of offline matches, or of the account's cash matches; unreadable text counts nothing.</summary>
    public static FaceCounts Lifetime(bool cashMatch)
    {
        var key = LifetimeKey(cashMatch);
        if (!PlayerPrefs.HasKey(key)) return new FaceCounts();
        if (FaceCounts.Parse(PlayerPrefs.GetString(key)) is { } counts) return counts;
        Debug.LogWarning($"The stored dice counts \"{key}\" could not be read; they start again from nothing.");
        return new FaceCounts();
    }

    private static string LifetimeKey(bool cashMatch) => cashMatch ? CashKey : DeviceSettings.DiceCounts;

    private static FaceCounts[] Fresh() => Enumerable.Range(0, Seats).Select(_ => new FaceCounts()).ToArray();
}
