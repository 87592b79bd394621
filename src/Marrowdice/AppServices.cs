using System.Globalization;
using Marrowdice.Engine;
using Marrowdice.Engine.Audio;
using Marrowdice.Engine.Config;
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Platform;
using Marrowdice.Engine.Randomness;
using Marrowdice.Engine.Raylib;
using Marrowdice.Engine.Storage;
using Marrowdice.Engine.Web;
using Marrowdice.Game;
using Microsoft.Extensions.Configuration;
using Marrowdice.Game.Home;
using Marrowdice.Game.SignIn;

namespace Marrowdice;

/// <summary>The services of the real app: stored settings and logs under the user's folders, the system's devices.</summary>
internal sealed class AppServices : IDisposable
{
    public const string AppName = "marrowdice";
    public const string LinkScheme = SignInLink.Scheme;

    private readonly RollingFileSink _logFile;

    private AppServices(WorldOptions options, RollingFileSink logFile)
    {
        Options = options;
        _logFile = logFile;
    }

    public WorldOptions Options { get; }

    /// <summary>Builds the services; the launch link, configuration overrides, a seed and the settings copy come from the command line.</summary>
    public static AppServices Create(SceneRegistry scenes, SceneRequest request)
    {
        var paths = AppPaths.ForUser(AppName);
        var logFile = new RollingFileSink(paths.LogFile);
        var log = new Logger().AddSink(new FilteredSink(new ConsoleSink(), LogLevel.Warning)).AddSink(logFile);
        // Until the world runs, what loading the settings and the stored settings has to say goes to this log too.
        Debug.Fallback = log;
        var settings = SettingsLoader.Build(GameSettings.Defaults, paths.SettingsFile, "MARROWDICE_", request.Overrides);
        var options = new WorldOptions
        {
            Scenes = scenes,
            Prefs = request.SettingsCopy
                ? FilePrefs.Copy(paths.PrefsFile, StoredSettingLimits.ByKey)
                : new FilePrefs(paths.PrefsFile, StoredSettingLimits.ByKey),
            // A match in progress is state to keep between runs; a run on a copy of the settings reads it and changes nothing.
            Kept = new KeptFiles(paths.StateDirectory, readOnly: request.SettingsCopy),
            Log = log,
            Audio = RaylibAudioOutput.Open(log),
            // The opener also hands the WhatsApp app its send address, for the online home's invitation.
            Platform = new DesktopPlatform(request.LaunchUrl, paths.ConfigDirectory, [LinkScheme, HomeUIManager.WhatsAppScheme], new RaylibClipboard(),
                settings[GameSettings.AccountIssuer] ?? "", BackendHostOf(settings)),
            Random = request.Seed is { } s ? new SeededRandom(s) : new CryptoRandom(),
            Settings = settings,
            Web = new WebClient(WebTimeout.From(settings[GameSettings.WebTimeoutSeconds], DefaultWebTimeoutSeconds, GameSettings.WebTimeoutSeconds)),
        };
        return new AppServices(options, logFile);
    }

    public void Dispose()
    {
        (Options.Audio as IDisposable)?.Dispose();
        Options.Web.Dispose();
        _logFile.Dispose();
    }

    // The network check counts loopback as a connection when the backend lives there, wherever its address is set.
    private static string BackendHostOf(IConfiguration settings) =>
        Uri.TryCreate(settings[GameSettings.BackendBaseAddress], UriKind.Absolute, out var address) ? address.Host : settings[GameSettings.BackendHost] ?? "";

    private static double DefaultWebTimeoutSeconds =>
        double.Parse(GameSettings.Defaults[GameSettings.WebTimeoutSeconds]!, CultureInfo.InvariantCulture);
}
