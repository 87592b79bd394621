/*
 * Tests the offline home screen through taps and drags on a headless host: name entry, loading
 * panel, avatars, seat count, kind of match, sound, paging and greeting. Most tests build a
 * HomeScreen over a MemoryPrefs, wait for the loading panel to go, act, and then compare widgets,
 * stored settings and the GameManager statics. Tests of what is remembered dispose one screen and
 * open a second over the same prefs, which stands for the next visit. Taps go to whatever lies on
 * top, so a page must be in view before its controls can be used.
 */
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Storage;
using Marrowdice.Game.Art;
using Marrowdice.Game.Match;
using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.Home;

public class OfflineHomeTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_stored_name_the_screen_goes_to_name_entry_having_set_two_seats(string? name)
    {
        var prefs = new MemoryPrefs();
        // Null leaves the key unset while "" stores an empty name; both must count as having no
        // name.
        if (name is not null) prefs.SetString("name", name);
        using var home = new HomeScreen(prefs);

        // Opening the screen has already run one frame; this one lets the scene change asked for
        // there be complete.
        home.Host.Frame();

        Assert.Equal("LoginScene", home.Game.World.Scenes.ActiveSceneName);
        Assert.Equal(2, GameManager.GameType);
    }

    [Fact]
    public void The_loading_panel_covers_the_screen_while_its_bar_fills_for_five_seconds()
    {
        using var home = new HomeScreen(HomeScreen.Player());
        var bar = home.Home._fillImage!;

        // Half of the five seconds gives a fill of 0.5, compared to one decimal because time moves
        // in whole frames.
        home.Host.Advance(2.5);
        Assert.Equal(0.5f, bar.FillAmount, 1);
        // The panel lies over the button and takes the tap, so no match starts.
        home.Tap("StartButton");
        Assert.Equal("home", home.Game.World.Scenes.ActiveSceneName);
        Assert.True(home.Shown("LoadingPanel"));

        // 2.5 + 2.6 = 5.1 seconds, just past the fill time.
        home.Host.Advance(2.6);
        Assert.Equal(1f, bar.FillAmount);
        Assert.False(home.Shown("LoadingPanel"));
    }

    [Fact]
    public void The_stored_name_and_avatar_are_shown_with_the_avatar_marked()
    {
        using var home = new HomeScreen(HomeScreen.Player("Ravi", avatar: 5));

        Assert.Equal("Ravi", home.Home._PlayerName!.Value);
        Assert.Equal(Avatars.At(5), home.Home._PlayerImage!.Sprite);
        Assert.Equal([5], MarkedAvatars(home));
    }

    // Stored avatar numbers that are not pictures.
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void A_stored_avatar_that_is_no_picture_shows_the_first_one_with_a_warning(int stored)
    {
        using var home = new HomeScreen(HomeScreen.Player(avatar: stored));
        home.WaitForLoading();

        Assert.Equal(Avatars.At(0), home.Home._PlayerImage!.Sprite);
        Assert.Equal([0], MarkedAvatars(home));
        Assert.Contains(home.Game.Log.At(LogLevel.Warning), w => w.Contains($"stored avatar {stored}"));
        // A bad stored number is recoverable, so it may warn but must not log an error.
        Assert.Empty(home.Game.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Choosing_an_avatar_marks_it_alone_stores_it_and_the_next_start_shows_it()
    {
        var prefs = HomeScreen.Player();
        using (var home = new HomeScreen(prefs))
        {
            home.WaitForLoading();
            home.ShowPage(HomeScreen.AvatarPage);
            // Drops the sounds made on the way here, so that the single click below belongs to the
            // avatar tap.
            home.Game.Audio.Clear();

            home.Tap("Avatar 3");
            Assert.Equal([3], MarkedAvatars(home));
            Assert.Equal(3, prefs.GetInt("avatar"));
            Assert.Equal(Avatars.At(3), home.Home._PlayerImage!.Sprite);
            Assert.Equal(["click"], home.Game.Audio.Played);

            // Avatar 6 is on the carousel's second page, out of sight until the arrow turns it.
            home.Tap("Avatar 6");
            // The tap did not reach avatar 6, so the earlier choice stands.
            Assert.Equal(3, prefs.GetInt("avatar"));
            home.Tap("Next");
            // Gives the carousel time to finish turning before the next tap.
            home.Host.Advance(1);
            home.Tap("Avatar 6");
            Assert.Equal([6], MarkedAvatars(home));
        }

        // The first screen is disposed by now, so the avatar can only come from the stored
        // settings.
        using var again = new HomeScreen(prefs);
        Assert.Equal(Avatars.At(6), again.Home._PlayerImage!.Sprite);
        Assert.Equal([6], MarkedAvatars(again));
        // The carousel opens on the page with the chosen avatar, which a tap reaches.
        again.WaitForLoading();
        again.ShowPage(HomeScreen.AvatarPage);
        var chosen = again.Find("Avatar 6");
        // The topmost object at the avatar's centre is the avatar itself, which proves it is both
        // in view and uncovered.
        Assert.Equal(chosen, again.Host.TargetAt(chosen.Transform.WorldRect.Centre));
    }

    // The seat-count toggles by name: "2P" and "3P", and any other name (here "4P") for four seats.
    [Theory]
    [InlineData("3P", 1, 3)]
    [InlineData("4P", 2, 4)]
    [InlineData("2P", 0, 2)]
    public void A_seat_count_shows_its_panel_alone_and_sets_the_seats(string toggle, int layout, int seats)
    {
        using var home = new HomeScreen(HomeScreen.Player());
        home.WaitForLoading();
        // "2P" is already on when the screen opens, so another count is chosen first to make the
        // tap a change.
        if (toggle == "2P") home.Tap("4P");

        home.Tap(toggle);

        Assert.Equal(seats, GameManager.GameType);
        // Collects the index of every visible panel, so a second one left showing would fail the
        // test as well as a wrong one.
        var shown = home.Home._activeLayout.Select((panel, i) => (panel, i)).Where(x => x.panel.ActiveInHierarchy).Select(x => x.i);
        Assert.Equal([layout], shown);
    }

    // The two mode cards and the match scene each one starts.
    [Theory]
    [InlineData("ComputerMode", "GameScene", true)]
    [InlineData("LocalMode", "LocalGame", false)]
    public void A_mode_and_the_start_button_load_its_match_without_changing_the_seats(string mode, string scene, bool bots)
    {
        // The screen opens with the other mode configured, so the tap is a change.
        using var home = new HomeScreen(HomeScreen.Player(), before: () => GameManager.playingWithBots = !bots);
        home.WaitForLoading();
        home.Tap("3P");
        home.Game.Audio.Clear();

        home.Tap(mode);
        Assert.Equal(["click"], home.Game.Audio.Played);
        home.Tap("StartButton");
        home.Host.Frame();

        Assert.Equal(scene, home.Game.World.Scenes.ActiveSceneName);
        // The three seats chosen before the mode was tapped must survive both the tap and the
        // scene change.
        Assert.Equal(3, GameManager.GameType);
        Assert.Equal(bots, GameManager.playingWithBots);
        Assert.False(GameManager.onlineMultiPlay);
        Assert.False(GameManager.gameEnd);
    }

    [Fact]
    public void The_computer_level_shows_with_the_computer_is_kept_for_the_next_visit_and_sets_the_computer_seats()
    {
        var prefs = HomeScreen.Player();
        using (var home = new HomeScreen(prefs))
        {
            home.WaitForLoading();
            home.Tap("LocalMode");
            // The level choice and the local caption swap places: exactly one of them shows for
            // each mode.
            Assert.Equal((false, true), (home.Shown("LevelChoice"), home.Shown("LocalCaption")));
            home.Tap("ComputerMode");
            Assert.Equal((true, false), (home.Shown("LevelChoice"), home.Shown("LocalCaption")));
            Assert.True(home.Find("EasyLevel").GetComponent<Toggle>()!.IsOn);

            home.Tap("HardLevel");
            // Hard is stored as 1, at the tap itself and without a match being started.
            Assert.Equal(1, prefs.GetInt("level"));
        }

        using var again = new HomeScreen(prefs);
        again.WaitForLoading();
        Assert.True(again.Shown("LevelChoice"));
        Assert.True(again.Find("HardLevel").GetComponent<Toggle>()!.IsOn);
        Assert.False(again.Find("EasyLevel").GetComponent<Toggle>()!.IsOn);

        again.Tap("StartButton");
        again.Host.Frame();

        Assert.Equal(GameManager.GameSceneName, again.Game.World.Scenes.ActiveSceneName);
        // All four entries are set to the chosen level, even though this match has only two seats.
        Assert.Equal([ComputerLevel.Hard, ComputerLevel.Hard, ComputerLevel.Hard, ComputerLevel.Hard], ComputerSeats.Levels);
    }

    [Fact]
    public void Back_from_a_finished_computer_match_the_start_button_alone_starts_a_fresh_two_seat_one()
    {
        // Engine start resets the statics, so the leftovers of a finished match are put in
        // afterwards, just before the scene opens.
        using var home = new HomeScreen(HomeScreen.Player(), before: () => (GameManager.playingWithBots, GameManager.gameEnd) = (true, true));
        home.WaitForLoading();
        Assert.True(home.Find("ComputerMode").GetComponent<Toggle>()!.IsOn);

        // No mode or seat count is tapped: the start button itself has to clear gameEnd and keep
        // the two seats.
        home.Tap("StartButton");
        home.Host.Frame();

        Assert.Equal("GameScene", home.Game.World.Scenes.ActiveSceneName);
        Assert.Equal(2, GameManager.GameType);
        Assert.False(GameManager.gameEnd);
    }

    [Fact]
    public void Muting_twice_returns_sound_to_on_and_the_switch_to_off()
    {
        using var home = new HomeScreen(HomeScreen.Player());
        home.WaitForLoading();
        home.ShowPage(HomeScreen.SettingsPage);
        // The switch reads as "muted": on goes with a stored 1 and the crossed-out speaker, off
        // with 0 and the plain one.
        var toggle = home.Home.soundToggle!;

        Assert.Same(HomeIcons.Speaker, home.Home.soundIcon!.Sprite);

        home.Tap("SoundToggle");
        Assert.Equal((1, true), (home.Prefs.GetInt("sound"), toggle.IsOn));
        Assert.Same(HomeIcons.SpeakerMuted, home.Home.soundIcon.Sprite);
        home.Tap("SoundToggle");

        Assert.Equal((0, false), (home.Prefs.GetInt("sound"), toggle.IsOn));
        Assert.Same(HomeIcons.Speaker, home.Home.soundIcon.Sprite);
    }

    [Fact]
    public void Sound_muted_elsewhere_shows_as_on_and_one_tap_unmutes()
    {
        var prefs = HomeScreen.Player();
        // Stored before the screen exists, as if another screen had muted the sound; the switch
        // must open in the on position, so that one tap turns it off.
        prefs.SetInt("sound", 1);
        using var home = new HomeScreen(prefs);
        home.WaitForLoading();
        home.ShowPage(HomeScreen.SettingsPage);
        Assert.True(home.Home.soundToggle!.IsOn);
        Assert.Same(HomeIcons.SpeakerMuted, home.Home.soundIcon!.Sprite);

        home.Tap("SoundToggle");

        Assert.Equal((0, false), (prefs.GetInt("sound"), home.Home.soundToggle.IsOn));
        Assert.Same(HomeIcons.Speaker, home.Home.soundIcon.Sprite);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_of_the_settings()
    {
        const string store = "https://store.example/marrowdice";
        using var home = new HomeScreen(HomeScreen.Player(), new Dictionary<string, string?> { [GameSettings.StorePage] = store });
        home.WaitForLoading();
        home.ShowPage(HomeScreen.SettingsPage);

        home.Tap("RateUs");

        // The fake platform records the address instead of opening it; a single entry shows the
        // tap opened it once.
        Assert.Equal([store], home.Game.Platform.Opened);
    }

    [Fact]
    public void A_tap_on_the_screen_itself_clicks()
    {
        using var home = new HomeScreen(HomeScreen.Player());
        home.WaitForLoading();
        home.Game.Audio.Clear();

        // Neither text is a button, so these taps fall to the screen itself, which plays the
        // click.
        home.Tap("Title");
        home.Tap("Greeting");

        Assert.Equal(["click", "click"], home.Game.Audio.Played);
    }

    [Fact]
    public void The_play_page_shows_first_and_the_pages_follow_drags_and_their_buttons()
    {
        using var home = new HomeScreen(HomeScreen.Player());
        home.WaitForLoading();
        Assert.Equal(HomeScreen.PlayPage, home.ShownPage());

        // Dragging 600 units to the left brings in the page to the right of the play page, the
        // settings.
        home.Host.Drag(new Vector2(300, 0), new Vector2(-300, 0), 0.4);
        // The view goes on moving after the release, so it gets time to settle before the page is
        // read.
        home.Host.Advance(3);
        Assert.Equal(HomeScreen.SettingsPage, home.ShownPage());

        home.ShowPage(HomeScreen.AvatarPage);
        Assert.Equal(HomeScreen.AvatarPage, home.ShownPage());
    }

    [Fact]
    public void The_seat_count_and_the_kind_of_match_last_chosen_are_there_on_the_next_visit()
    {
        var prefs = HomeScreen.Player();
        // This visit only taps the choices and never starts a match, so they must be stored as
        // they are made.
        using (var home = new HomeScreen(prefs))
        {
            home.WaitForLoading();
            home.Tap("3P");
            home.Tap("ComputerMode");
        }

        using var again = new HomeScreen(prefs);
        again.WaitForLoading();
        Assert.True(again.Find("3P").GetComponent<Toggle>()!.IsOn);
        Assert.True(again.Find("ComputerMode").GetComponent<Toggle>()!.IsOn);
        Assert.False(again.Find("LocalMode").GetComponent<Toggle>()!.IsOn);
        var shown = again.Home._activeLayout.Select((panel, i) => (panel, i)).Where(x => x.panel.ActiveInHierarchy).Select(x => x.i);
        // Index 1 is the three-seat panel: the panel has to follow the restored toggle, not just
        // the toggle itself.
        Assert.Equal([1], shown);

        again.Tap("StartButton");
        again.Host.Frame();

        Assert.Equal(GameManager.GameSceneName, again.Game.World.Scenes.ActiveSceneName);
        Assert.Equal(3, GameManager.GameType);
        Assert.True(GameManager.playingWithBots);
    }

    [Fact]
    public void A_player_who_has_just_entered_a_name_is_welcomed_and_one_who_comes_back_is_welcomed_back()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("welcome", 1);
        using (var game = new GameHost(prefs: prefs))
        {
            // Opened directly on the name entry, since HomeScreen would open the home scene first.
            game.Open("LoginScene");
            game.Host.Frames(2);
            game.Host.Type("Asha");
            game.Host.Frame();
            game.Host.Click(game.Host.Find("EnterName")!);
            // Leaves frames for the name to be stored and the home scene to load and fill in its
            // greeting.
            game.Host.Frames(3);
            Assert.Equal("home", game.World.Scenes.ActiveSceneName);
            Assert.Equal("Welcome,", Greeting(game));

            // Back on the home screen later (from a match, say), the same player has been here before.
            game.Host.Load("home");
            game.Host.Frame();
            Assert.Equal("Welcome back,", Greeting(game));
        }

        // A new host over the same prefs: having been welcomed once is remembered across runs, not
        // just within one.
        using var nextRun = new HomeScreen(prefs);
        Assert.Equal("Welcome back,", nextRun.Find("Greeting").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_chosen_avatar_s_ring_stays_inside_its_own_page_so_none_shows_at_the_edge_of_another()
    {
        using var home = new HomeScreen(HomeScreen.Player());
        var view = home.Find("Carousel").Transform.WorldRect;

        foreach (var marker in home.Home._avatarSelectionImages)
        {
            // The ring is the marker's first child, and the marker sits in an avatar that sits in
            // a carousel page, hence two parents up to the page.
            var ring = marker.Transform.GetChild(0).WorldRect;
            var page = marker.Transform.Parent!.Parent!.WorldRect;
            // Pages as large as the view mean that a ring inside its page cannot show while a
            // neighbouring page fills the view.
            Assert.Equal(view.Size, page.Size);
            // Half the ring's width from its centre gives its edge, which must stay more than one
            // unit inside the page's edge.
            Assert.True(ring.Centre.X - ring.Size.X / 2 > page.Centre.X - page.Size.X / 2 + 1, $"{marker.Transform.Parent.GameObject.Name}'s ring reaches its page's left edge");
            Assert.True(ring.Centre.X + ring.Size.X / 2 < page.Centre.X + page.Size.X / 2 - 1, $"{marker.Transform.Parent.GameObject.Name}'s ring reaches its page's right edge");
        }
    }

    private static string Greeting(GameHost game) => game.Host.Find("Greeting")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Gives the positions of the switched-on markers, which equal the avatar numbers. ActiveSelf
    /// is the marker's own flag, so a mark on a page that is not showing counts too.
    /// </summary>
    private static int[] MarkedAvatars(HomeScreen home) =>
        home.Home._avatarSelectionImages.Select((m, i) => (m, i)).Where(x => x.m.ActiveSelf).Select(x => x.i).ToArray();
}
