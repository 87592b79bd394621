using System.CommandLine;
using Marrowdice.Engine.Platform;
using Marrowdice.Engine.Raylib;

namespace Marrowdice.Commands;

/// <summary>Opens the game window, on the first scene or on the one asked for; the default command.</summary>
internal sealed class PlayCommand(IReadOnlyList<string> overrides)
{
    private readonly Option<string> _scene = SceneOption.Create("opens that scene instead of the first one");
    private readonly Argument<string[]> _words =
        SceneArguments.Argument("the launch link first (brindlepay://... or marrowdice://room/CODE), then the scene's own options as --NAME VALUE (for example --seats 4)");

    /// <summary>Gives the command's options and action to the root command and to the "play" subcommand alike.</summary>
    public void AddTo(Command command)
    {
        // The root's copy stays out of the help, or every subcommand's usage line would show it.
        _words.Hidden = command is RootCommand;
        command.Add(_scene);
        command.Add(_words);
        command.SetAction(Run);
    }

    private int Run(ParseResult parse)
    {
        if (SceneArguments.From(parse.GetValue(_words) ?? [], takesLink: true, out var error) is not { } words) return CommandLine.Usage(parse.CommandResult.Command, error!);
        // A game that is already running takes the launch (and its link) instead of a second window, whose stored
        // settings would race the first one's; when it cannot take it, no second window opens either.
        switch (SignInLinks.HandOver(words.Link))
        {
            case LinkDelivery.Taken:
                Console.Error.WriteLine("marrowdice: the game is already open; its window comes to the front.");
                return ExitCode.Success;
            case LinkDelivery.TooLong:
                return ExitCode.Report($"the game is already open, but the link is longer than {LinkHandOver.MaxLinkBytes / 1024} KB, so it is not handed over.",
                    ExitCode.Failure);
            case LinkDelivery.NotTaken:
                return ExitCode.Report("the game is already open, but its window did not take this launch in time; try again.", ExitCode.Failure);
        }
        var request = new SceneRequest(parse.GetValue(_scene), words.Options, overrides, words.Link);
        return GameWindow.Open(request, new RaylibHostOptions(), host =>
        {
            using var links = SignInLinks.Receive(host);
            host.Run();
            return ExitCode.Success;
        });
    }
}
