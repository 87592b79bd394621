using Microsoft.Extensions.Configuration;

namespace Marrowdice.Engine.Config;

/// <summary>
/// Builds the configuration values of a build: defaults in code, then a JSON file in the user's config directory,
/// then environment variables with a prefix, then command-line overrides ("--Section:Key=value"), later ones winning.
/// </summary>
public static class SettingsLoader
{
    public static IConfigurationRoot Build(
        IReadOnlyDictionary<string, string?> defaults, string? jsonFile, string environmentPrefix, IEnumerable<string> overrides)
    {
        var builder = new ConfigurationBuilder().AddInMemoryCollection(defaults);
        if (jsonFile is not null)
            builder.AddJsonFile(Path.GetFullPath(jsonFile), optional: true, reloadOnChange: false);
        builder.AddEnvironmentVariables(environmentPrefix);
        builder.AddCommandLine(overrides.Where(IsOverride).ToArray());
        try
        {
            return builder.Build();
        }
        catch (InvalidDataException e)
        {
            Debug.LogWarning($"Settings file {jsonFile} could not be read ({e.Message}); it is ignored.");
            var fallback = new ConfigurationBuilder().AddInMemoryCollection(defaults).AddEnvironmentVariables(environmentPrefix);
            fallback.AddCommandLine(overrides.Where(IsOverride).ToArray());
            return fallback.Build();
        }
    }

    /// <summary>True for an argument of the form "--Section:Key=value".</summary>
    public static bool IsOverride(string arg) =>
        arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains(':') && arg.Contains('=');
}
