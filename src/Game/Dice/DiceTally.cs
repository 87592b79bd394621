namespace Marrowdice.Game.Dice;

/// <summary>
/// The face counts: this match's, by seat, and the lifetime counts kept in the stored settings (every seat of the
/// offline matches on this device; the player's own rolls in cash matches, as their seeds give them, for the account).
/// </summary>
public static class DiceTally
{
    public const string CashKey = "cashDiceCounts";
    public const int Seats = 4;

    private static FaceCounts[] _match = Fresh();
    private static bool _checkedCounted;

    static DiceTally() => World.RegisterStaticReset(StartMatch);

    /// <summary>A new match counts from nothing.</summary>
    public static void StartMatch()
    {
        _match = Fresh();
        _checkedCounted = false;
    }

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
    /// Counts a roll as the dice shows it, for this match; an offline match's rolls also go into the device's lifetime
    /// counts. A cash match's lifetime counts wait for its checked dice.
    /// </summary>
    public static void Record(int seat, int face, bool cashMatch)
    {
        OfSeat(seat).Add(face);
        if (!cashMatch) AddToLifetime(cashMatch: false, lifetime => lifetime.Add(face));
    }

    /// <summary>
    /// Adds the player's own rolls of a finished cash match to the account's counts, as the match's seed gives them
    /// (the player is seat 0): once a match, however often its results are built.
    /// </summary>
    public static void RecordChecked(FaceCounts own)
    {
        if (_checkedCounted) return;
        _checkedCounted = true;
        AddToLifetime(cashMatch: true, lifetime => lifetime.Add(own));
    }

    private static void AddToLifetime(bool cashMatch, Action<FaceCounts> add)
    {
        var lifetime = Lifetime(cashMatch);
        add(lifetime);
        PlayerPrefs.SetString(LifetimeKey(cashMatch), lifetime.ToString());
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
