/*
 * Checks when the save file of a running match must be absent: after the player leaves or restarts
 * the match, and throughout a cash match. Each test opens a match scene on a folder of its own and
 * looks at the disk, not at the game's state. The folder is not made beforehand, so its absence
 * also means that nothing was saved.
 */
using Marrowdice.Engine.Storage;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Resume;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Game.Tests.Resume;

public sealed class MatchKeeperTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"md-keeper-{Guid.NewGuid():N}");

    private string SavePath => Path.Combine(_folder, SavedMatches.FileName);

    private GameHost Open(string scene, Dictionary<string, string> options)
    {
        var prefs = new MemoryPrefs();
        prefs.SetString("name", "Asha");
        var game = new GameHost(prefs: prefs, kept: new KeptFiles(_folder));
        // A null from Prepare means the options were taken; anything else would leave the scene to
        // open with other seats than the test asked for.
        Assert.Null(SceneLaunch.Prepare(scene, options));
        game.Open(scene);
        return game;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_left_or_restarted_from_its_menu_ends_there_and_leaves_no_save(bool restart)
    {
        using var game = Open(GameManager.GameSceneName, new() { ["seats"] = "2" });
        // Without waiting for a save to exist, the last check would pass even if none had ever
        // been made.
        Assert.True(game.Host.RunUntil(() => File.Exists(SavePath), 30), "the first turn should be saved");

        if (restart) UIManager.uiManager.RestartGame();
        else UIManager.uiManager.QuitGame();
        game.Host.Frame();

        Assert.Equal(restart ? GameManager.GameSceneName : UIManager.HomeSceneName, game.World.Scenes.ActiveSceneName);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_cash_match_is_never_saved()
    {
        using var game = Open(GameManager.OnlineGameSceneName, new() { ["seats"] = "4", ["minutes"] = "1" });
        var opened = 0;
        MatchEvents.RollOpened += _ => opened++;

        // 70 s runs past the one minute the match is set to, so its turns and its end are both
        // covered.
        game.Host.AdvanceJumping(70);

        Assert.True(opened >= 4, $"seats should have rolled, not {opened}");
        Assert.False(Directory.Exists(_folder) && Directory.EnumerateFileSystemEntries(_folder).Any());
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
