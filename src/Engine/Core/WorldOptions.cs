using Marrowdice.Engine.Audio;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Platform;
using Marrowdice.Engine.Randomness;
using Marrowdice.Engine.Storage;
using Marrowdice.Engine.Web;
using Microsoft.Extensions.Configuration;

namespace Marrowdice.Engine;

/// <summary>What a host hands to a world: its scenes and the services behind the engine's facades.</summary>
public sealed class WorldOptions
{
    /// <summary>The scenes the world can load.</summary>
    public SceneRegistry Scenes { get; init; } = new();

    /// <summary>Stored settings; in memory unless a host gives a file store.</summary>
    public IPrefs Prefs { get; init; } = new MemoryPrefs();

    /// <summary>Where the game keeps small files of its own; none keeps nothing.</summary>
    public KeptFiles? Kept { get; init; }

    /// <summary>The log; a host adds its sinks.</summary>
    public Logger Log { get; init; } = new();

    /// <summary>Where sound goes; silent by default.</summary>
    public IAudioOutput Audio { get; init; } = new SilentAudioOutput();

    /// <summary>Platform services (links, device id, network, clipboard, haptics...).</summary>
    public IPlatform Platform { get; init; } = new FakePlatform();

    /// <summary>The one source of randomness.</summary>
    public IRandom Random { get; init; } = new SeededRandom(1);

    /// <summary>The build's configuration values.</summary>
    public IConfiguration Settings { get; init; } = new ConfigurationBuilder().Build();

    /// <summary>HTTP transport for web requests.</summary>
    public WebClient Web { get; init; } = new(TimeSpan.FromSeconds(30));
}
