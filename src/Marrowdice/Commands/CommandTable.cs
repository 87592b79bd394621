namespace Marrowdice.Commands;

/// <summary>Every subcommand; a new command is a class of its own and one line here.</summary>
internal static class CommandTable
{
    /// <summary>What runs when the first argument names no command.</summary>
    public static readonly ICliCommand Default = new PlayCommand();

    public static readonly IReadOnlyList<ICliCommand> All =
    [
        Default,
        new ScreenshotCommand(),
        new SimulateCommand(),
        new InstallDesktopEntryCommand(),
    ];

    public static ICliCommand? Find(string name) => All.FirstOrDefault(c => c.Name == name);
}
