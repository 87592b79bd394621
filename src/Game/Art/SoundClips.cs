using Marrowdice.Engine.Audio;

namespace Marrowdice.Game.Art;

/// <summary>The seven sound effects of the match, synthesised once: short, soft and easy to tell apart.</summary>
public static class SoundClips
{
    private static readonly Lazy<AudioClip> ClickClip = new(() => new Synth(0.06)
        .Tone(0, 0.06, 1800, 1400, 0.5f, decay: 70, wave: Wave.Triangle)
        .Noise(0, 0.02, 0.15f, 200, 0.6, 7)
        .Build("click"));

    // A rattle of little knocks, as a dice tumbling in the hand.
    private static readonly Lazy<AudioClip> DiceClip = new(() =>
    {
        var synth = new Synth(0.55);
        double[] knocks = [0, 0.07, 0.13, 0.2, 0.26, 0.33, 0.41, 0.5];
        for (var i = 0; i < knocks.Length; i++)
        {
            synth.Noise(knocks[i], 0.05, 0.5f, 90, 0.35, (uint)(11 + i));
            synth.Tone(knocks[i], 0.04, 900 + 140 * (i % 3), 700, 0.18f, decay: 120, wave: Wave.Triangle);
        }
        return synth.Build("diceRoll");
    });

    // A rising major arpeggio with a bright top.
    private static readonly Lazy<AudioClip> InHomeClip = new(() => new Synth(0.75)
        .Tone(0.00, 0.35, 523.25, 523.25, 0.35f, decay: 7)
        .Tone(0.09, 0.35, 659.25, 659.25, 0.35f, decay: 7)
        .Tone(0.18, 0.35, 783.99, 783.99, 0.35f, decay: 7)
        .Tone(0.27, 0.48, 1046.5, 1046.5, 0.4f, decay: 5)
        .Tone(0.27, 0.48, 2093, 2093, 0.08f, decay: 8)
        .Build("inHome"));

    // A soft wooden pop.
    private static readonly Lazy<AudioClip> PawnClip = new(() => new Synth(0.09)
        .Tone(0, 0.09, 520, 330, 0.55f, decay: 45)
        .Noise(0, 0.015, 0.12f, 300, 0.3, 3)
        .Build("pawn"));

    // A falling buzz with a thump under it.
    private static readonly Lazy<AudioClip> KillClip = new(() => new Synth(0.5)
        .Tone(0, 0.45, 620, 110, 0.35f, decay: 5, wave: Wave.Square)
        .Tone(0, 0.25, 90, 45, 0.6f, decay: 14)
        .Noise(0, 0.3, 0.25f, 12, 0.15, 5)
        .Build("kill"));

    // Two bell notes: a gentle "your go".
    private static readonly Lazy<AudioClip> TurnClip = new(() => new Synth(0.5)
        .Tone(0, 0.3, 880, 880, 0.3f, decay: 9)
        .Tone(0, 0.3, 1760, 1760, 0.06f, decay: 14)
        .Tone(0.12, 0.38, 1174.66, 1174.66, 0.3f, decay: 8)
        .Build("turn"));

    // A short fanfare over a held chord.
    private static readonly Lazy<AudioClip> ScoreBoardClip = new(() => new Synth(1.3)
        .Tone(0.00, 0.16, 392, 392, 0.3f, decay: 4, wave: Wave.Triangle)
        .Tone(0.16, 0.16, 392, 392, 0.3f, decay: 4, wave: Wave.Triangle)
        .Tone(0.32, 0.16, 523.25, 523.25, 0.32f, decay: 4, wave: Wave.Triangle)
        .Tone(0.48, 0.8, 659.25, 659.25, 0.34f, decay: 2.5, wave: Wave.Triangle)
        .Tone(0.48, 0.8, 523.25, 523.25, 0.18f, decay: 2.5)
        .Tone(0.48, 0.8, 392, 392, 0.14f, decay: 2.5)
        .Build("scoreBoard"));

    public static AudioClip Click => ClickClip.Value;
    public static AudioClip DiceRoll => DiceClip.Value;
    public static AudioClip InHome => InHomeClip.Value;
    public static AudioClip Pawn => PawnClip.Value;
    public static AudioClip Kill => KillClip.Value;
    public static AudioClip Turn => TurnClip.Value;
    public static AudioClip ScoreBoard => ScoreBoardClip.Value;
}
