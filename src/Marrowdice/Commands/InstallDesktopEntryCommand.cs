using System.CommandLine;
using Marrowdice.Engine.Platform;

namespace Marrowdice.Commands;

/// <summary>Registers this executable, by its absolute path, as the handler of sign-in links and rooms' invitations.</summary>
internal sealed class InstallDesktopEntryCommand
{
    public Command Create()
    {
        var command = new Command("install-desktop-entry", $"registers the game as the handler of {Links} links (a desktop entry)");
        command.SetAction(_ => Run());
        return command;
    }

    private static int Run()
    {
        string text;
        try
        {
            text = GameDesktopEntry.Text(Command());
        }
        catch (ArgumentException e)
        {
            return ExitCode.Report($"the program's path cannot go into a desktop entry: {e.Message}", ExitCode.Failure);
        }
        string path;
        try
        {
            GameDesktopEntry.WriteIcons(DesktopAppProbe.DataHome());
            path = DesktopEntry.Write(DesktopAppProbe.ApplicationFolders().First(), GameDesktopEntry.FileName, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ExitCode.Report($"the desktop entry or its icon could not be written: {e.Message}", ExitCode.Failure);
        }
        // Without the registration the links still go elsewhere: that is a failure, whatever was written.
        if (!DesktopEntry.MakeDefault(path, GameDesktopEntry.Schemes))
            return ExitCode.Report($"the entry {path} is written but could not be made the handler of {Links} links " +
                "(it needs xdg-mime from xdg-utils and update-desktop-database from desktop-file-utils).", ExitCode.Failure);
        Console.WriteLine(path);
        return ExitCode.Success;
    }

    private static string Links => string.Join(" and ", GameDesktopEntry.Schemes.Select(scheme => scheme + "://"));

    // The running program by absolute path: the app itself, or the runtime and the app's assembly.
    private static string[] Command()
    {
        var process = Path.GetFullPath(Environment.ProcessPath ?? Environment.GetCommandLineArgs()[0]);
        return Path.GetFileNameWithoutExtension(process) == "dotnet"
            ? [process, Path.Combine(AppContext.BaseDirectory, typeof(InstallDesktopEntryCommand).Assembly.GetName().Name + ".dll")]
            : [process];
    }
}
