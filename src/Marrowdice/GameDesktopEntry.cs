using Marrowdice.Engine.Platform;
using Marrowdice.Game.Art;
using Marrowdice.Game.Rooms;
using Marrowdice.Game.SignIn;

namespace Marrowdice;

/// <summary>The game's desktop entry and icons: one definition for a user's own install and for the package's.</summary>
internal static class GameDesktopEntry
{
    public const string FileName = "marrowdice.desktop";
    private const string IconName = "marrowdice";

    // The sizes desktops look for in the hicolor theme, from panel icons to launcher tiles.
    private static readonly int[] IconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The link schemes the game handles: sign-in links and rooms' invitations.</summary>
    public static readonly string[] Schemes = [SignInLink.Scheme, RoomLink.Scheme];

    /// <summary>The entry's text for the program started by these words, handling the game's links.</summary>
    /// <exception cref="ArgumentException">A word cannot go into a desktop entry.</exception>
    public static string Text(IReadOnlyList<string> program) =>
        DesktopEntry.Render("Marrowdice", "Ludo for everyone", IconName, [.. program, "play"], Schemes);

    /// <summary>Draws the mark at every size into the hicolor theme under a data folder.</summary>
    public static void WriteIcons(string dataFolder)
    {
        foreach (var size in IconSizes) DesktopEntry.WriteIcon(dataFolder, IconName, Logo.Mark(size).Pixels);
    }
}
