using Marrowdice.Engine.Audio;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Raylib.Native;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Each clip becomes one Raylib sound the first time it plays; each voice
/// plays an alias of it, so two voices can sound the same clip while one voice never sounds two at once. The device
/// is opened at the first sound, not at start, which the first screen does not need; with no device the game is silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Logger _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<object, (AudioClip Clip, Sound Alias)> _voices = new();
    private bool? _deviceReady;

    private RaylibAudioOutput(Logger log) => _log = log;

    /// <summary>The device's output; silent when there turns out to be no audio device (normal on servers and CI).</summary>
    public static IAudioOutput Open(Logger log) => new RaylibAudioOutput(log);

    public void Play(object voice, AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0 || !DeviceReady()) return;
        if (_voices.TryGetValue(voice, out var playing))
        {
            StopSound(playing.Alias);
            if (playing.Clip != clip)
            {
                UnloadSoundAlias(playing.Alias);
                playing = (clip, LoadSoundAlias(SoundOf(clip)));
            }
        }
        else
        {
            playing = (clip, LoadSoundAlias(SoundOf(clip)));
        }
        _voices[voice] = playing;
        PlaySound(playing.Alias);
    }

    public void Stop(object voice)
    {
        if (!_voices.Remove(voice, out var playing)) return;
        StopSound(playing.Alias);
        UnloadSoundAlias(playing.Alias);
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Keys.ToArray()) Stop(voice);
        foreach (var sound in _sounds.Values) UnloadSound(sound);
        _sounds.Clear();
        if (_deviceReady == true) CloseAudioDevice();
    }

    private bool DeviceReady()
    {
        if (_deviceReady is { } ready) return ready;
        // A missing device is normal here; the one line below says so instead of Raylib's warnings.
        SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Silence();
        InitAudioDevice();
        RaylibLog.Quiet();
        _deviceReady = IsAudioDeviceReady();
        if (_deviceReady == false) _log.Write(LogLevel.Information, "No audio device: the game runs silent.");
        return _deviceReady.Value;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (float* samples = clip.Samples)
        {
            // 32-bit float mono; Raylib converts it to the device's format while loading.
            sound = LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples,
            });
        }
        _sounds[clip] = sound;
        return sound;
    }
}
