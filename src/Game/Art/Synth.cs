using Marrowdice.Engine.Audio;

namespace Marrowdice.Game.Art;

/// <summary>A small additive synthesiser: tones and noise with envelopes, mixed into one mono buffer.</summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] _buffer;

    public Synth(double seconds) => _buffer = new float[(int)(seconds * SampleRate)];

    /// <summary>A tone gliding from one pitch to another, with a quick attack and an exponential decay.</summary>
    public Synth Tone(double start, double length, double fromHz, double toHz, float volume, double decay = 6,
        Wave wave = Wave.Sine, double attack = 0.004)
    {
        var phase = 0.0;
        Each(start, length, (t, i) =>
        {
            var hz = fromHz + (toHz - fromHz) * (t / length);
            phase += hz / SampleRate;
            return Shape(wave, phase) * Envelope(t, attack, decay) * volume;
        });
        return this;
    }

    /// <summary>A burst of filtered noise (a rattle, a thud, a whoosh).</summary>
    public Synth Noise(double start, double length, float volume, double decay, double smoothing, uint seed)
    {
        var state = seed;
        var last = 0f;
        Each(start, length, (t, _) =>
        {
            state = state * 1664525 + 1013904223;
            var white = (state >> 8) / (float)(1 << 24) * 2 - 1;
            last += (float)smoothing * (white - last);
            return last * Envelope(t, 0.002, decay) * volume;
        });
        return this;
    }

    /// <summary>The mixed clip, softly limited to [-1, 1].</summary>
    public AudioClip Build(string name)
    {
        var samples = new float[_buffer.Length];
        // The last 5 ms fade out so no clip ends on a click.
        var fade = SampleRate / 200;
        for (var i = 0; i < samples.Length; i++)
        {
            var tail = Math.Min(1f, (samples.Length - i) / (float)fade);
            samples[i] = MathF.Tanh(_buffer[i]) * tail;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private void Each(double start, double length, Func<double, int, float> sample)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count && first + i < _buffer.Length; i++) _buffer[first + i] += sample((double)i / SampleRate, i);
    }

    private static float Envelope(double t, double attack, double decay) =>
        (float)(Math.Min(1, t / attack) * Math.Exp(-decay * t));

    private static float Shape(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            _ => (float)Math.Sin(2 * Math.PI * p),
        };
    }
}

/// <summary>The waveforms of the synthesiser.</summary>
public enum Wave { Sine, Triangle, Square }
