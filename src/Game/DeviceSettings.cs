namespace Marrowdice.Game;

/// <summary>
/// The stored settings that belong to this computer rather than to the account used on it: the sound and vibration
/// switches, the colour-blind marks, the game speed, the seat count, kind of match and computer level the offline home
/// opens with, and the lifetime dice counts of the offline matches played on it.
/// </summary>
public static class DeviceSettings
{
    public const string Sound = "sound", Vibration = "vibration", Seats = "seats", Mode = "mode", Marks = "marks", Level = "level",
        Speed = "gameSpeed";

    /// <summary>The offline matches' lifetime face counts; the account's cash matches keep theirs under their own key.</summary>
    public const string DiceCounts = "diceCounts";

    private static readonly string[] Kept = [Sound, Vibration, Seats, Mode, Marks, Level, Speed];
    private static readonly string[] KeptTexts = [DiceCounts];

    /// <summary>
    /// Forgets every stored setting of the account (the session token, the name, the avatar, "welcome") and keeps
    /// the device's own: a log-out or an expired session must not switch the sound back on.
    /// </summary>
    public static void ForgetAccount()
    {
        var kept = Kept.Where(PlayerPrefs.HasKey).Select(key => (Key: key, Value: PlayerPrefs.GetInt(key))).ToList();
        var texts = KeptTexts.Where(PlayerPrefs.HasKey).Select(key => (Key: key, Value: PlayerPrefs.GetString(key))).ToList();
        PlayerPrefs.DeleteAll();
        foreach (var (key, value) in kept) PlayerPrefs.SetInt(key, value);
        foreach (var (key, value) in texts) PlayerPrefs.SetString(key, value);
    }
}
