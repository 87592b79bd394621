/*
 * Writes a desktop entry and its icons beneath a chosen folder and prints what the entry's write
 * returns, without making the game a link handler. Create binds the two options to Run, which
 * renders the text before it touches the disk, so a program path the entry cannot hold leaves no
 * files behind.
 */
using System.CommandLine;
using Marrowdice.Engine.Platform;

namespace Marrowdice.Commands;

/// <summary>
/// Writes the desktop entry and the icons into a data folder without registering anything: what a package installs
/// under /usr/share for every user.
/// </summary>
internal sealed class DesktopFilesCommand
{
    private readonly Option<string> _out = new("--out") { Description = "the data folder to write into (a package's usr/share)", Required = true, HelpName = "FOLDER" };
    private readonly Option<string> _program = new("--program")
    {
        Description = "the installed program the entry starts",
        HelpName = "PATH",
        DefaultValueFactory = _ => "/usr/bin/marrowdice",
    };

    public Command Create()
    {
        var command = new Command("desktop-files", "writes the desktop entry and the icons into a folder, as a package installs them") { _out, _program };
        command.SetAction(Run);
        return command;
    }

    private int Run(ParseResult parse)
    {
        // A relative folder is resolved against the current directory.
        var folder = Path.GetFullPath(parse.GetRequiredValue(_out));
        try
        {
            var text = GameDesktopEntry.Text([parse.GetRequiredValue(_program)]);
            GameDesktopEntry.WriteIcons(folder);
            Console.WriteLine(DesktopEntry.Write(Path.Combine(folder, "applications"), GameDesktopEntry.FileName, text));
            return ExitCode.Success;
        }
        catch (ArgumentException e)
        {
            // Report's default status, 2, applies here because the bad path came from the command
            // line; a failed write below exits with 1.
            return ExitCode.Report($"the program's path cannot go into a desktop entry: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ExitCode.Report($"the desktop entry or its icons could not be written: {e.Message}", ExitCode.Failure);
        }
    }
}
