namespace Marrowdice.Game.Match;

/// <summary>
/// The stored game speed and what it does: in an offline match the piece steps, the dice's roll and the computer
/// seats' pauses take their normal time divided by the speed's factor. The advertisements, the loading bar and the
/// results keep their own time, and a cash match always plays at normal speed, since the service times every seat alike.
/// </summary>
public static class Pace
{
    private static readonly float[] Factors = [1f, 1.5f, 2f];

    /// <summary>The speed chosen on this device; a stored value that names no speed is normal.</summary>
    public static GameSpeed Stored => PlayerPrefs.GetInt(DeviceSettings.Speed) is var value && value >= 0 && value < Factors.Length
        ? (GameSpeed)value
        : GameSpeed.Normal;

    public static void Store(GameSpeed speed) => PlayerPrefs.SetInt(DeviceSettings.Speed, (int)speed);

    public static float FactorOf(GameSpeed speed) => Factors[(int)speed];

    /// <summary>The factor the match on screen plays at: the stored speed's offline, 1 in a cash match.</summary>
    public static float Factor => GameManager.onlineMultiPlay ? 1 : FactorOf(Stored);

    /// <summary>A match timing at the match's speed.</summary>
    public static float Seconds(float normal) => normal / Factor;
}
