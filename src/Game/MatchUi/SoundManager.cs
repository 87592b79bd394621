using Marrowdice.Engine.Audio;
using Marrowdice.Game.Art;

namespace Marrowdice.Game.MatchUi;

/// <summary>
/// The one sound player of the app: a single output that survives scene changes and follows the stored
/// "sound" setting every frame; each effect cuts off the one still playing.
/// </summary>
public sealed class SoundManager : Behaviour
{

    public AudioSource? m_AudioSource;
    public AudioClip? clickSound;
    public AudioClip? diceRollSound;
    public AudioClip? inHomeSound;
    public AudioClip? pawnSound;
    public AudioClip? killSound;
    public AudioClip? turnSound;
    public AudioClip? scoreBoardSound;


    /// <summary>The sound player: the known one, one found among the loaded objects, or a new one.</summary>
    public static SoundManager Instance
    {
        get => SingleInstance<SoundManager>.FindOrCreate(() => new GameObject("SoundManager").AddComponent<SoundManager>());
    }

    protected override void Awake()
    {
        if (!SingleInstance<SoundManager>.Claim(this)) return;
        m_AudioSource ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        clickSound ??= SoundClips.Click;
        diceRollSound ??= SoundClips.DiceRoll;
        inHomeSound ??= SoundClips.InHome;
        pawnSound ??= SoundClips.Pawn;
        killSound ??= SoundClips.Kill;
        turnSound ??= SoundClips.Turn;
        scoreBoardSound ??= SoundClips.ScoreBoard;
    }

    protected override void Start() => FollowSetting();

    protected override void Update() => FollowSetting();

    public void ClickSoundPlay() => PlayClip(clickSound);
    public void DiceSoundPlay() => PlayClip(diceRollSound);
    public void InHomeSoundPlay() => PlayClip(inHomeSound);
    public void PawnSoundPlay() => PlayClip(pawnSound);
    public void KillSoundPlay() => PlayClip(killSound);
    public void TurnSoundPlay() => PlayClip(turnSound);
    public void ScoreBoardSoundPlay() => PlayClip(scoreBoardSound);

    private void FollowSetting()
    {
        if (m_AudioSource.IsAlive()) m_AudioSource.Enabled = PlayerPrefs.GetInt("sound") == 0;
    }

    private void PlayClip(AudioClip? clip)
    {
        if (!m_AudioSource.IsAlive()) return;
        // A change of the setting in this frame is heard at once, not only from the next Update.
        FollowSetting();
        m_AudioSource.Clip = clip;
        m_AudioSource.Play();
    }
}
