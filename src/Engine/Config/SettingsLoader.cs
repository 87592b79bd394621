using Marrowdice.Engine.Storage;
using Microsoft.Extensions.Configuration;

namespace Marrowdice.Engine.Config;

/// <summary>
/// Builds the configuration values of a build: defaults in code, then a JSON file in the user's config directory,
/// then environment variables with a prefix, then command-line overrides ("--Section:Key=value"), later ones winning.
/// A settings file that cannot be read is left out with a warning.
/// </summary>
public static class SettingsLoader
{
    public static IConfigurationRoot Build(
        IReadOnlyDictionary<string, string?> defaults, string? jsonFile, string environmentPrefix, IEnumerable<string> overrides)
    {
        var file = jsonFile is null ? null : Path.GetFullPath(jsonFile);
        // Opening a FIFO would wait for a writer, and a folder is no settings file; a link to a file is read as that file.
        if (file is not null && FileEntry.KindOf(file, followLinks: true) == EntryKind.Other)
        {
            Debug.LogWarning($"Settings file {file} is not a regular file; it is ignored.");
            file = null;
        }
        try
        {
            return Create(defaults, file, environmentPrefix, overrides);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings file {file} could not be read ({e.Message}); it is ignored.");
            return Create(defaults, null, environmentPrefix, overrides);
        }
    }

    /// <summary>True for an argument of the form "--Section:Key=value".</summary>
    public static bool IsOverride(string arg) =>
        arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains(':') && arg.Contains('=');

    private static IConfigurationRoot Create(
        IReadOnlyDictionary<string, string?> defaults, string? file, string environmentPrefix, IEnumerable<string> overrides)
    {
        var builder = new ConfigurationBuilder().AddInMemoryCollection(defaults);
        if (file is not null) builder.AddJsonFile(file, optional: true, reloadOnChange: false);
        builder.AddEnvironmentVariables(environmentPrefix);
        builder.AddCommandLine(overrides.Where(IsOverride).ToArray());
        return builder.Build();
    }
}
