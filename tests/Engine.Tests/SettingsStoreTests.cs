using Marrowdice.Engine.Storage;

namespace Marrowdice.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marrowdice-prefs-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(_dir, "config", "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_keep_their_types_across_a_restart_in_a_file_only_the_user_can_read()
    {
        var prefs = new FilePrefs(File);
        prefs.SetString("token", "abc");
        prefs.SetInt("welcome", 1);
        prefs.SetFloat("volume", 0.5f);
        prefs.Save();

        var reopened = new FilePrefs(File);

        Assert.Equal(("abc", 1, 0.5f), (reopened.GetString("token"), reopened.GetInt("welcome"), reopened.GetFloat("volume")));
        Assert.Equal(0, reopened.GetInt("token"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(File)!, "*.tmp"));
    }

    [Fact]
    public void Delete_all_then_a_value_leaves_only_that_value()
    {
        var prefs = new FilePrefs(File);
        prefs.SetString("name", "Asha");
        prefs.SetInt("avatar", 3);
        prefs.DeleteAll();
        prefs.SetInt("welcome", 1);
        prefs.Flush();

        var reopened = new FilePrefs(File);

        Assert.False(reopened.HasKey("name"));
        Assert.False(reopened.HasKey("avatar"));
        Assert.Equal(1, reopened.GetInt("welcome"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"welcome\": \"one\"}}")]
    [InlineData("{\"strings\": 5}")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, content);
        using var scene = new TestScene();

        var prefs = new FilePrefs(File);

        Assert.Equal(0, prefs.GetInt("welcome"));
        Assert.False(System.IO.File.Exists(File));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(File)!, "prefs.json.corrupt-*"));
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
        Assert.Contains(scene.Log.At(Logging.LogLevel.Warning), m => m.Contains("set aside"));
    }

    [Fact]
    public void Changes_made_during_a_frame_are_written_at_its_end()
    {
        var prefs = new FilePrefs(File);
        using var scene = new TestScene(options: new WorldOptions { Prefs = prefs });

        PlayerPrefs.SetString("name", "Ravi");
        Assert.False(System.IO.File.Exists(File));
        scene.Host.Frame();

        Assert.Equal("Ravi", new FilePrefs(File).GetString("name"));
    }
}
