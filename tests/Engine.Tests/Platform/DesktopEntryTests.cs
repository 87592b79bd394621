/*
 * Checks the text of a Linux desktop entry and how it is written to disk. QuoteArgument makes one
 * word of the command literal, Render puts the words and URL schemes into the entry, and Write
 * stores such a text in a folder and returns its path. The first two are tested on strings alone;
 * only the last test touches the file system.
 */
using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Tests.Platform;

public class DesktopEntryTests
{
    // Each row: a word of the command as the program's path gives it, and that word as the Exec line must carry it
    // (quoted; '"', '`', '$', '\' escaped, then backslashes doubled again; '%' doubled).
    public static TheoryData<string, string> Words => new()
    {
        { "/opt/marrowdice/marrowdice", "\"/opt/marrowdice/marrowdice\"" },
        { "/home/a b/My Games/marrowdice", "\"/home/a b/My Games/marrowdice\"" },
        { "/tmp/$(touch x)/m", "\"/tmp/\\\\$(touch x)/m\"" },
        { "/tmp/`id`;|&<>~*?#'/m", "\"/tmp/\\\\`id\\\\`;|&<>~*?#'/m\"" },
        { "/tmp/say \"hi\"/m", "\"/tmp/say \\\\\"hi\\\\\"/m\"" },
        { "/tmp/back\\slash/m", "\"/tmp/back\\\\\\\\slash/m\"" },
        { "/tmp/100%/m", "\"/tmp/100%%/m\"" },
    };

    /// <summary>
    /// Two layers of escaping apply in turn. One backslash in the path becomes two inside the
    /// quotes and then four in the file, while a dollar sign gets one backslash that is then
    /// doubled to two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Words))]
    public void Every_word_of_the_command_is_quoted_so_its_characters_stay_literal(string word, string quoted)
    {
        Assert.Equal(quoted, DesktopEntry.QuoteArgument(word));
    }

    /// <summary>
    /// Neither a newline nor a tab may be passed through or escaped; a raw newline would end the
    /// Exec line and start another entry line.
    /// </summary>
    [Theory]
    [InlineData("/tmp/new\nline")]
    [InlineData("/tmp/tab\there")]
    public void A_word_with_a_control_character_is_refused(string word)
    {
        Assert.Throws<ArgumentException>(() => DesktopEntry.QuoteArgument(word));
    }

    [Fact]
    public void The_entry_registers_the_schemes_and_passes_the_link_last()
    {
        var text = DesktopEntry.Render("Marrowdice", "Ludo", "marrowdice", ["/usr/bin/dotnet", "/opt/m d/marrowdice.dll", "play"], ["brindlepay"]);
        var lines = text.Split('\n');

        Assert.Equal("[Desktop Entry]", lines[0]);
        // The words are quoted but %u is not: it is the field code that the launcher replaces with
        // the link, and quoting it as a word would double its percent sign.
        Assert.Contains("Exec=\"/usr/bin/dotnet\" \"/opt/m d/marrowdice.dll\" \"play\" %u", lines);
        Assert.Contains("MimeType=x-scheme-handler/brindlepay;", lines);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Icon=marrowdice", lines);
    }

    [Fact]
    public void Writing_replaces_an_older_entry_whole()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"md-apps-{Guid.NewGuid():N}");
        try
        {
            // The first text is the longer one, so writing over it without truncating would leave
            // its tail. This call also has to create the folder.
            DesktopEntry.Write(folder, "m.desktop", "old text that is longer than the new one");
            var path = DesktopEntry.Write(folder, "m.desktop", "new");

            Assert.Equal("new", File.ReadAllText(path));
            // Listing the whole folder catches a temporary file left behind by the replacement.
            Assert.Equal(["m.desktop"], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
