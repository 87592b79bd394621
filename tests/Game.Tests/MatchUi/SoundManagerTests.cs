/*
 * Checks the sound player: which clip each trigger plays, how muting acts, and that a single
 * instance lives on across scenes. Start builds a host with a recording audio output and in-memory
 * preferences, so tests read the names of the clips heard and switch the sound without real
 * devices or storage. Changes to preferences or objects take effect on a frame, so a frame is run
 * before the result is checked.
 */
using Marrowdice.Engine.Audio;
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Storage;
using Marrowdice.Game.Art;
using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.Tests.MatchUi;

public class SoundManagerTests
{
    private static (HeadlessHost Host, RecordingAudioOutput Audio, MemoryPrefs Prefs) Start()
    {
        var audio = new RecordingAudioOutput();
        var prefs = new MemoryPrefs();
        // Neither scene holds a SoundManager, so the Instance the tests use does not come from
        // them.
        var scenes = new SceneRegistry().Add("A", () => new GameObject("Canvas")).Add("B", () => new GameObject("Canvas"));
        var host = new HeadlessHost(new WorldOptions { Scenes = scenes, Audio = audio, Prefs = prefs });
        host.Load("A");
        host.Frame();
        return (host, audio, prefs);
    }

    [Fact]
    public void Each_effect_plays_its_own_clip_and_the_seven_clips_are_distinct()
    {
        var (host, audio, _) = Start();
        using var _ = host;
        var sound = SoundManager.Instance;

        sound.ClickSoundPlay();
        sound.DiceSoundPlay();
        sound.InHomeSoundPlay();
        sound.PawnSoundPlay();
        sound.KillSoundPlay();
        sound.TurnSoundPlay();
        sound.ScoreBoardSoundPlay();

        // Seven different names in the order of the calls also prove that no two triggers share a
        // clip.
        Assert.Equal(["click", "diceRoll", "inHome", "pawn", "kill", "turn", "scoreBoard"], audio.Played);
        AudioClip[] clips = [SoundClips.Click, SoundClips.DiceRoll, SoundClips.InHome, SoundClips.Pawn, SoundClips.Kill, SoundClips.Turn, SoundClips.ScoreBoard];
        Assert.All(clips, c => Assert.InRange(c.Length, 0.05, 1.5));
        // At least one sample must rise above 0.05, or the clip would be as good as silent.
        Assert.All(clips, c => Assert.Contains(c.Samples, s => MathF.Abs(s) > 0.05f));
        Assert.All(clips, c => Assert.All(c.Samples, s => Assert.InRange(s, -1f, 1f)));
    }

    [Fact]
    public void Muted_the_trigger_still_selects_its_clip_but_nothing_is_heard_and_unmuting_replays_nothing()
    {
        var (host, audio, prefs) = Start();
        using var _ = host;
        var sound = SoundManager.Instance;
        // The stored value is inverted: 1 mutes and 0 lets sound through.
        prefs.SetInt("sound", 1);
        host.Frame();

        sound.KillSoundPlay();
        Assert.Empty(audio.Played);
        // The clip is chosen even while muted, which is why the empty list after unmuting matters:
        // the waiting clip must not start.
        Assert.Equal("kill", sound.m_AudioSource!.Clip!.Name);

        prefs.SetInt("sound", 0);
        host.Frame();
        Assert.True(sound.m_AudioSource.Enabled);
        Assert.Empty(audio.Played);
    }

    [Fact]
    public void One_player_survives_scene_changes_and_a_second_one_removes_itself()
    {
        var (host, _, _) = Start();
        using var _ = host;
        var first = SoundManager.Instance;

        host.World.Scenes.LoadScene("B");
        host.Frame();
        var extra = new GameObject("Another").AddComponent<SoundManager>();
        // The extra component removes itself during this frame, leaving the first one as Instance.
        host.Frame();

        Assert.Same(first, SoundManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(extra.IsDestroyed);
        Assert.Single(host.World.Scenes.Persistent.Roots, r => r.GetComponent<SoundManager>() is not null);
    }
}
