using System.CommandLine;

namespace Marrowdice.Commands;

/// <summary>
/// What a window command takes beyond its own options: the launch link (play only, first) and the scene's options,
/// "--name value" or "--name=value" pairs that go on to the scene untouched, since each scene knows its own.
/// </summary>
internal sealed record SceneArguments(string Link, IReadOnlyDictionary<string, string> Options)
{
    /// <summary>The argument that collects these words, in the order given.</summary>
    public static Argument<string[]> Argument(string description) =>
        new("scene options") { Arity = ArgumentArity.ZeroOrMore, Description = description };

    /// <summary>Sorts the words out; an error text for a stray word, an option without a value or one given twice.</summary>
    public static SceneArguments? From(IReadOnlyList<string> words, bool takesLink, out string? error)
    {
        error = null;
        var link = takesLink && words.Count > 0 && LooksLikeLink(words[0]) ? words[0] : "";
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = link.Length > 0 ? 1 : 0; i < words.Count && error is null; i++)
        {
            var word = words[i];
            if (!word.StartsWith("--", StringComparison.Ordinal) || word.Length == 2)
            {
                error = $"unexpected argument '{word}'.";
                break;
            }
            var equals = word.IndexOf('=');
            string name, value;
            if (equals > 2) (name, value) = (word[2..equals], word[(equals + 1)..]);
            else if (i + 1 < words.Count && !words[i + 1].StartsWith("--", StringComparison.Ordinal)) (name, value) = (word[2..], words[++i]);
            else { error = $"option {word} needs a value."; break; }
            if (!options.TryAdd(name, value)) error = $"option --{name} is given twice.";
        }
        return error is null ? new SceneArguments(link, options) : null;
    }

    private static bool LooksLikeLink(string word) =>
        word.Contains("://", StringComparison.Ordinal) && Uri.TryCreate(word, UriKind.Absolute, out _);
}
