namespace Marrowdice.Game;

/// <summary>
/// The stored settings that belong to this computer rather than to the account used on it: the sound and vibration
/// switches, and the seat count, kind of match and computer level the offline home opens with.
/// </summary>
public static class DeviceSettings
{
    public const string Sound = "sound", Vibration = "vibration", Seats = "seats", Mode = "mode", Level = "level";

    private static readonly string[] Kept = [Sound, Vibration, Seats, Mode, Level];

    /// <summary>
    /// Forgets every stored setting of the account (the session token, the name, the avatar, "welcome") and keeps
    /// the device's own: a log-out or an expired session must not switch the sound back on.
    /// </summary>
    public static void ForgetAccount()
    {
        var kept = Kept.Where(PlayerPrefs.HasKey).Select(key => (Key: key, Value: PlayerPrefs.GetInt(key))).ToList();
        PlayerPrefs.DeleteAll();
        foreach (var (key, value) in kept) PlayerPrefs.SetInt(key, value);
    }
}
