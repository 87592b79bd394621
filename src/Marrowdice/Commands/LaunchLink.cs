namespace Marrowdice.Commands;

/// <summary>The link the game was launched with: a first argument such as brindlepay://...</summary>
internal static class LaunchLink
{
    /// <summary>The link, or empty; an error text for any other plain word.</summary>
    public static string From(IReadOnlyList<string> words, out string? error)
    {
        var link = words.Count > 0 && LooksLikeLink(words[0]) ? words[0] : "";
        var unexpected = words.Skip(link.Length > 0 ? 1 : 0).FirstOrDefault();
        error = unexpected is null ? null : $"unexpected argument '{unexpected}' (see marrowdice --help).";
        return link;
    }

    private static bool LooksLikeLink(string word) =>
        word.Contains("://", StringComparison.Ordinal) && Uri.TryCreate(word, UriKind.Absolute, out _);
}
