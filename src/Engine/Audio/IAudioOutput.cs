namespace Marrowdice.Engine.Audio;

/// <summary>Where sound goes. Each voice plays one clip at a time; a new clip on a voice cuts off the old one.</summary>
public interface IAudioOutput
{
    /// <summary>Plays the clip from its start on the voice.</summary>
    void Play(object voice, AudioClip clip);

    /// <summary>Stops whatever the voice plays.</summary>
    void Stop(object voice);
}

/// <summary>No audio device (a server, CI): nothing is heard and nothing fails.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(object voice, AudioClip clip) { }
    public void Stop(object voice) { }
}

/// <summary>Remembers what was played, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<string> _played = new();

    /// <summary>Names of the clips played, in order.</summary>
    public IReadOnlyList<string> Played => _played;

    public void Play(object voice, AudioClip clip) => _played.Add(clip.Name);
    public void Stop(object voice) { }

    /// <summary>Forgets what was played.</summary>
    public void Clear() => _played.Clear();
}
