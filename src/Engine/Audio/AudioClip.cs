namespace Marrowdice.Engine.Audio;

/// <summary>A short sound: mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;

    /// <summary>Length in seconds.</summary>
    public double Length => SampleRate == 0 ? 0 : (double)Samples.Length / SampleRate;

    public override string ToString() => Name;
}
