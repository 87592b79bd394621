using Marrowdice.Engine.Raylib;

namespace Marrowdice.Commands;

/// <summary>Opens the game window, on the first scene or on the one asked for.</summary>
internal sealed class PlayCommand : ICliCommand
{
    public string Name => "play";

    public string Summary => "opens the game window";

    public IReadOnlyList<(string Option, string Meaning)> Options { get; } =
    [
        ("LINK", "the link the game is launched with (brindlepay://...)"),
        ("--scene NAME", "opens that scene instead of the first one"),
        ("--NAME VALUE", "an option of that scene (for example a match configuration)"),
    ];

    public int Run(IReadOnlyList<string> args)
    {
        var arguments = CommandArguments.Parse(args, out var error);
        var link = LaunchLink.From(arguments.Words, out var linkError);
        if ((error ?? linkError) is { } message) return ExitCode.Report(message);
        // A link meant for a game that is already running is handed over to it here, before a second window opens.
        if (SignInLinks.HandOver(link)) return ExitCode.Success;
        var request = new SceneRequest(arguments.Take("scene"), arguments.Remaining, arguments.Overrides, link);
        return GameWindow.Open(request, new RaylibHostOptions(), host =>
        {
            using var links = SignInLinks.Receive(host.World);
            host.Run();
            return ExitCode.Success;
        });
    }
}
