using Marrowdice.Engine.Randomness;

namespace Marrowdice.Game.LiveMatch;

/// <summary>The client's part of a match's dice: 32 hex digits from the game's random generator, given before the first roll.</summary>
public static class ClientSeed
{
    public static string Draw(IRandom random)
    {
        var bytes = new byte[16];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)random.Range(0, 256);
        return Convert.ToHexStringLower(bytes);
    }
}
