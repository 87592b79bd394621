using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace Marrowdice.Commands;

/// <summary>
/// The kinds of option values the commands take, each with its one check and a message that names the option, the
/// value given and what it wants.
/// </summary>
internal static class OptionKinds
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int> WholeNumber(string name, string description, int min, int max, int fallback) =>
        Make(name, description, "N", fallback, text =>
        {
            if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                return (0, $"{name} wants a whole number, not '{text}'.");
            return value < min || value > max ? (0, $"{name} wants a whole number from {min} to {max}; {text} is out of range.") : ((int)value, null);
        });

    /// <summary>A seed for the draws: any whole number that fits 64 bits without a sign.</summary>
    public static Option<ulong?> Seed(string name, string description, ulong? fallback) =>
        Make(name, description, "S", fallback, text =>
        {
            if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                return (null, $"{name} wants a whole number, not '{text}'.");
            return value < 0 || value > ulong.MaxValue
                ? (null, $"{name} wants a whole number from 0 to {ulong.MaxValue}; {text} is out of range.")
                : ((ulong?)(ulong)value, null);
        });

    /// <summary>A number of seconds from 0 to <paramref name="max"/>.</summary>
    public static Option<double> Seconds(string name, string description, double max, double fallback) =>
        Make(name, description, "SECONDS", fallback, text =>
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || double.IsNaN(seconds))
                return (0, $"{name} wants a number of seconds, not '{text}'.");
            return seconds < 0 || seconds > max
                ? (0, $"{name} wants a number of seconds from 0 to {max.ToString(CultureInfo.InvariantCulture)}; {text} is out of range.")
                : (seconds, null);
        });

    /// <summary>A share from 0 to 1.</summary>
    public static Option<double> Share(string name, string description, double fallback) =>
        Make(name, description, "R", fallback, text =>
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var share) || double.IsNaN(share))
                return (0, $"{name} wants a number from 0 to 1, not '{text}'.");
            return share is < 0 or > 1 ? (0, $"{name} wants a number from 0 to 1; {text} is out of range.") : (share, null);
        });

    /// <summary>One of the given words.</summary>
    public static Option<string> Choice(string name, string description, IReadOnlyList<string> choices, string? fallback = null)
    {
        var option = Make(name, description, string.Join('|', choices), fallback, text =>
            choices.Contains(text, StringComparer.Ordinal) ? (text, null) : (null, $"{name} must be one of {string.Join(", ", choices)}, not '{text}'."));
        option.CompletionSources.Add(choices.ToArray());
        return option;
    }

    /// <summary>A text that is not empty.</summary>
    public static Option<string> Text(string name, string description, string helpName, string what) =>
        Make<string>(name, description, helpName, null, text => text.Length > 0 ? (text, null) : (null, $"{name} wants {what}, not an empty text."));

    private static Option<T> Make<T>(string name, string description, string helpName, T? fallback, Func<string, (T? Value, string? Error)> parse)
    {
        var option = new Option<T>(name) { Description = description, HelpName = helpName };
        if (fallback is not null) option.DefaultValueFactory = _ => fallback;
        option.CustomParser = result =>
        {
            // Without a token the option was not given and its fallback applies.
            if (result.Tokens.Count == 0) return fallback;
            var (value, error) = parse(result.Tokens[^1].Value);
            if (error is not null) result.AddError(error);
            return value;
        };
        return option;
    }
}
