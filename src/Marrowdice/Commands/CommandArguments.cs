using Marrowdice.Engine.Config;

namespace Marrowdice.Commands;

/// <summary>
/// A command's arguments sorted out: "--name value" (or "--name=value") options, configuration overrides
/// ("--Section:Key=value"), and plain words. A command takes the options it knows; what is left goes to the scene.
/// </summary>
internal sealed class CommandArguments
{
    private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);

    private CommandArguments()
    {
    }

    /// <summary>Configuration overrides, as given.</summary>
    public List<string> Overrides { get; } = new();

    /// <summary>Arguments that are no option.</summary>
    public List<string> Words { get; } = new();

    /// <summary>The options not taken yet, by name without dashes.</summary>
    public IReadOnlyDictionary<string, string> Remaining => _options;

    /// <summary>Sorts the arguments; an error text for an option without a value or one given twice.</summary>
    public static CommandArguments Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var parsed = new CommandArguments();
        for (var i = 0; i < args.Count && error is null; i++)
        {
            var arg = args[i];
            if (SettingsLoader.IsOverride(arg)) parsed.Overrides.Add(arg);
            else if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2) parsed.Words.Add(arg);
            else error = parsed.AddOption(arg[2..], args, ref i);
        }
        return parsed;
    }

    /// <summary>Takes an option out; none when it was not given.</summary>
    public string? Take(string name) => _options.Remove(name, out var value) ? value : null;

    private string? AddOption(string option, IReadOnlyList<string> args, ref int i)
    {
        var equals = option.IndexOf('=');
        string name, value;
        if (equals > 0) (name, value) = (option[..equals], option[(equals + 1)..]);
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) (name, value) = (option, args[++i]);
        else return $"Option --{option} needs a value.";
        return _options.TryAdd(name, value) ? null : $"Option --{name} is given twice.";
    }
}
