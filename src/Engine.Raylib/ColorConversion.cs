/*
 * Turns engine colours into Raylib's, rounding and clamping each channel alike.
 */
namespace Marrowdice.Engine.Raylib;

internal static class ColorConversion
{
    /// <summary>The engine's 0..1 colour as Raylib's bytes.</summary>
    public static Raylib_cs.Color ToRaylib(this Rendering.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Adding 0.5 rounds to nearest (0.5 gives 128); without the clamp, 1.2 would wrap to 50.
    /// </summary>
    private static byte Byte(float channel) => (byte)Math.Clamp((int)(channel * 255f + 0.5f), 0, 255);
}
