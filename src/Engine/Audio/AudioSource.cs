namespace Marrowdice.Engine.Audio;

/// <summary>A sound output on an object: one clip at a time, heard only while enabled and active.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip the next Play starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Plays the clip from its start; does nothing while the source is disabled.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        GameObject.World.Audio.Play(this, Clip);
    }

    /// <summary>Stops the sound.</summary>
    public void Stop() => GameObject.World.Audio.Stop(this);

    protected override void OnDisable() => Stop();
}
