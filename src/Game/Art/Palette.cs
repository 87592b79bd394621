/*
 * Holds the colours shared by the art classes, which derive lighter, darker or see-through
 * variants with Shade and WithAlpha, so a change here also shifts those variants.
 */
namespace Marrowdice.Game.Art;

/// <summary>The game's colours, in one place.</summary>
public static class Palette
{
    public static readonly Color Yellow = Color.Hex("#FFC42E");
    public static readonly Color Green = Color.Hex("#2DB84C");
    public static readonly Color Blue = Color.Hex("#2F86EB");
    public static readonly Color Red = Color.Hex("#EE4545");

    public static readonly Color BackgroundTop = Color.Hex("#4B2FA8");
    public static readonly Color BackgroundBottom = Color.Hex("#24145E");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color CardShade = Color.Hex("#E9E4F7");
    public static readonly Color Ink = Color.Hex("#2A2342");
    public static readonly Color InkSoft = Color.Hex("#6E6790");
    /// <summary>
    /// The same white as Card, but named apart for marks on dark grounds, so either can change
    /// alone.
    /// </summary>
    public static readonly Color OnDark = Color.Hex("#FFFFFF");
    public static readonly Color Accent = Color.Hex("#FF8A1F");
    public static readonly Color Go = Color.Hex("#27C46B");
    public static readonly Color Disabled = Color.Hex("#A9A4BD");
    /// <summary>
    /// The fourth number is alpha: 0.35 lets what lies beneath show through.
    /// </summary>
    public static readonly Color Shadow = new(0.05f, 0.02f, 0.15f, 0.35f);
    public static readonly Color Scrim = new(0.06f, 0.03f, 0.16f, 0.72f);
}
