using System.Net;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.AdEvents;
using Marrowdice.Server.Matches;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Wallet;
using Marrowdice.Server.Withdrawals;
using Marrowdice.Server.Api;
using Marrowdice.Server.Home;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Pages;
using Marrowdice.Server.Rooms;
using Marrowdice.Server.Storage;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Serilog;
using Serilog.Events;

namespace Marrowdice.Server;

/// <summary>Builds the service: settings, Kestrel's limits, the log, the services of every area and their routes.</summary>
public static class ServiceApp
{
    /// <summary>The service configured from command-line "--Server:Key=value" pairs and MARROWDICE_ environment variables.</summary>
    /// <param name="configure">Runs before the services are added (tests replace the clock or add settings here).</param>
    /// <param name="create">Makes a new database where none is, even in a data folder that holds other files.</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null, bool create = false)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("MARROWDICE_");
        builder.Configuration.AddCommandLine(args);
        configure?.Invoke(builder);
        var settings = SettingsOf(builder.Configuration);
        // Before anything opens the database, which would turn an empty or missing file into a new database.
        DatabaseCheck.BeforeStart(settings, create);
        // Before anything is written: the log, the slot catalogue and the database go into these folders.
        PrivateFolder.Secure(settings.DataFolder);
        PrivateFolder.Secure(settings.LogFolder);
        var proxies = ProxiesOf(settings);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 1024 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestHeaderCount = 50;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            // Idle connections go first: one that sends nothing, or nothing more, is closed after these.
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(15);
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
            kestrel.Limits.MinResponseDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
            kestrel.Limits.MaxConcurrentConnections = MaxConnections;
            kestrel.ConfigureEndpointDefaults(listen =>
            {
                var perAddress = listen.ApplicationServices.GetRequiredService<ConnectionsPerAddress>();
                listen.Use(next => connection => perAddress.OnConnectionAsync(connection, next));
            });
            // After the defaults: they apply only to endpoints added later.
            ServiceAddresses.Bind(kestrel, settings);
        });
        // Its own logger, not the static one: tests run several services in one process.
        builder.Services.AddSerilog(log => Log(log, settings), preserveStaticLogger: true);
        builder.Services.AddApplicationServices(settings, proxies);
        builder.Services.AddOperations(settings);

        var app = builder.Build();
        app.Use(app.Services.GetRequiredService<Faults>().InvokeAsync);
        app.Use(ConnectionsPerAddress.CountRequestAsync);
        // With no proxy named the middleware would take every peer's word, so it is only there when one is.
        if (proxies.Length > 0) app.UseForwardedHeaders(ForwardedFrom(proxies));
        app.UseOperatorAddress();
        app.MapAccountApi();
        app.MapHomeApi();
        app.MapMatchApi();
        app.MapRoomApi();
        app.MapWithdrawalApi();
        app.MapAdEventApi();
        app.MapPages();
        app.MapOperations();
        return app;
    }

    /// <summary>Reads the slot catalogue and brings the database's schema up to date; run before the service takes requests.</summary>
    public static Task PrepareAsync(WebApplication app)
    {
        // Resolving the singleton runs its factory, so a catalogue that fails to load stops the
        // start, not a player's request.
        app.Services.GetRequiredService<SlotCatalogue>();
        return Schema.MigrateAsync(app.Services.GetRequiredService<Database>());
    }

    private const int MaxConnections = 10_000;

    // Only the named proxies' word on the client's address and scheme is taken (not loopback's unless named).
    private static ForwardedHeadersOptions ForwardedFrom(IReadOnlyCollection<IPAddress> proxies)
    {
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        options.KnownIPNetworks.Clear();
        options.KnownProxies.Clear();
        foreach (var proxy in proxies) options.KnownProxies.Add(proxy);
        return options;
    }

    private static IPAddress[] ProxiesOf(ServiceSettings settings) => settings.KnownProxies.Select(text =>
        IPAddress.TryParse(text, out var address)
            ? Networks.Normal(address)
            : throw new InvalidOperationException($"Server:KnownProxies holds \"{text}\", which is not an IP address.")).ToArray();

    /// <summary>
    /// Get returns null when nothing is configured under the section, hence the fallback; a key
    /// left out keeps its property's default.
    /// </summary>
    public static ServiceSettings SettingsOf(IConfiguration configuration) =>
        configuration.GetSection(ServiceSettings.Section).Get<ServiceSettings>() ?? new ServiceSettings();

    /// <summary>The database the settings name.</summary>
    public static Database DatabaseOf(ServiceSettings settings) => settings.Database.ToLowerInvariant() switch
    {
        "sqlite" => Database.Sqlite(settings.DatabasePath),
        "postgres" => Database.Postgres((settings.ConnectionString, settings.ConnectionStringFile) switch
        {
            ({ Length: > 0 }, { Length: > 0 }) => throw new InvalidOperationException("Server:ConnectionString and Server:ConnectionStringFile are both set; give one."),
            (_, { Length: > 0 } file) => Database.ReadConnectionStringFile(file),
            ({ Length: > 0 } text, _) => text,
            _ => throw new InvalidOperationException("Server:Database is postgres but neither Server:ConnectionString nor Server:ConnectionStringFile is set."),
        }),
        var other => throw new InvalidOperationException($"Server:Database must be sqlite or postgres, not \"{other}\"."),
    };

    private static void AddApplicationServices(this IServiceCollection services, ServiceSettings settings, IReadOnlyCollection<IPAddress> proxies)
    {
        services.AddSingleton(settings);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(_ => DatabaseOf(settings));
        services.AddSingleton(_ => SlotCatalogue.Load(settings.SlotsPath));
        services.AddSingleton<Sessions>();
        services.AddSingleton<Players>();
        services.AddSingleton<Profiles>();
        services.AddSingleton<MemberFilter>();
        services.AddSingleton<Credits>();
        services.AddSingleton<MatchBook>();
        services.AddLiveMatches(settings);
        services.AddRooms();
        services.AddSingleton<WithdrawalBook>();
        services.TryAddSingleton(sp => IdTokenVerifier.FromSettings(settings, sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<ILogger<IdTokenVerifier>>()));
        services.AddSingleton<RequestLimits>();
        services.AddSingleton<Faults>();
        services.AddSingleton(sp => new ConnectionsPerAddress(Math.Clamp(settings.ConnectionsPerAddress, 1, MaxConnections), proxies,
            sp.GetRequiredService<ILogger<ConnectionsPerAddress>>()));
    }

    private static void Log(LoggerConfiguration log, ServiceSettings settings)
    {
        log.MinimumLevel.Information()
            .MinimumLevel.Override("Microsoft", LogEventLevel.Warning)
            .MinimumLevel.Override("Microsoft.Hosting.Lifetime", LogEventLevel.Information);
        if (settings.LogToFile)
            log.WriteTo.File(LogFormat.File(settings), Path.Combine(settings.LogFolder, "server.log"), fileSizeLimitBytes: 1024 * 1024,
                rollOnFileSizeLimit: true, retainedFileCountLimit: 5);
        if (!settings.LogToConsole) return;
        if (LogFormat.Json(settings) is { } json) log.WriteTo.Console(json);
        else log.WriteTo.Console();
    }
}
