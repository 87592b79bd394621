/*
 * Checks that the probe finds an app by its desktop entry in an applications folder under the XDG
 * data folders. A test row writes one entry under a temporary root of its own, points both XDG
 * variables at folders below that root and asks the probe. Dispose then restores the variables and
 * removes the root.
 */
using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Tests.Platform;

/// <summary>
/// Environment variables belong to the whole process, so tests that change them must not run beside
/// others that might read them.
/// </summary>
[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection;

[Collection(nameof(EnvironmentCollection))]
public sealed class DesktopAppProbeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"md-probe-{Guid.NewGuid():N}");
    private readonly string? _dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? _dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");

    public void Dispose()
    {
        // A saved null removes the variable again, so one that was unset at the start ends unset.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
        Environment.SetEnvironmentVariable("XDG_DATA_DIRS", _dataDirs);
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // Each row: the folder (under the test's root) holding the entry, the XDG values (relative ones are ignored), the answer.
    [Theory]
    [InlineData("user/applications", "user", "system", true)]
    [InlineData("system/applications", "user", "other:system", true)]
    [InlineData("elsewhere/applications", "user", "system", false)]
    [InlineData("user/applications", "./user", "system", false)]
    public void An_app_is_installed_when_its_entry_is_in_an_applications_folder(string entryFolder, string dataHome, string dataDirs, bool installed)
    {
        Directory.CreateDirectory(Path.Combine(_root, entryFolder));
        File.WriteAllText(Path.Combine(_root, entryFolder, "com.quillfen.partner.desktop"), "[Desktop Entry]\n");
        var home = Path.Combine(_root, dataHome);
        // The "./user" row still names the folder that holds the entry, only written relative to
        // the current directory, so the false answer can come from nothing but the path being
        // relative.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome.StartsWith('.') ? Path.GetRelativePath(Environment.CurrentDirectory, home) : home);
        Environment.SetEnvironmentVariable("XDG_DATA_DIRS", string.Join(':', dataDirs.Split(':').Select(d => Path.Combine(_root, d))));

        Assert.Equal(installed, new DesktopAppProbe().IsInstalled("com.quillfen.partner"));
        Assert.False(new DesktopAppProbe().IsInstalled("../" + Path.GetFileName(_root) + "/" + entryFolder + "/com.quillfen.partner"));
    }
}
