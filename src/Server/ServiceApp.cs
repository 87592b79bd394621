using System.Threading.RateLimiting;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.AdEvents;
using Marrowdice.Server.Matches;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Wallet;
using Marrowdice.Server.Withdrawals;
using Marrowdice.Server.Api;
using Marrowdice.Server.Home;
using Marrowdice.Server.Pages;
using Marrowdice.Server.Storage;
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
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("MARROWDICE_");
        builder.Configuration.AddCommandLine(args);
        configure?.Invoke(builder);
        var settings = SettingsOf(builder.Configuration);
        builder.WebHost.UseUrls(settings.Listen);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 1024 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestHeaderCount = 50;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
            kestrel.Limits.MinResponseDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
            kestrel.Limits.MaxConcurrentConnections = 10_000;
        });
        // Its own logger, not the static one: tests run several services in one process.
        builder.Services.AddSerilog(log => Log(log, settings), preserveStaticLogger: true);
        builder.Services.AddApplicationServices(settings);

        var app = builder.Build();
        app.UseRateLimiter();
        app.MapAccountApi();
        app.MapHomeApi();
        app.MapMatchApi();
        app.MapWithdrawalApi();
        app.MapAdEventApi();
        app.MapPages();
        return app;
    }

    /// <summary>Reads the slot catalogue and brings the database's schema up to date; run before the service takes requests.</summary>
    public static Task PrepareAsync(WebApplication app)
    {
        app.Services.GetRequiredService<SlotCatalogue>();
        return Schema.MigrateAsync(app.Services.GetRequiredService<Database>());
    }

    public static ServiceSettings SettingsOf(IConfiguration configuration) =>
        configuration.GetSection(ServiceSettings.Section).Get<ServiceSettings>() ?? new ServiceSettings();

    /// <summary>The database the settings name.</summary>
    public static Database DatabaseOf(ServiceSettings settings) => settings.Database.ToLowerInvariant() switch
    {
        "sqlite" => Database.Sqlite(Path.Combine(settings.DataFolder, "marrowdice.db")),
        "postgres" when settings.ConnectionString.Length > 0 => Database.Postgres(settings.ConnectionString),
        "postgres" => throw new InvalidOperationException("Server:Database is postgres but Server:ConnectionString is empty."),
        var other => throw new InvalidOperationException($"Server:Database must be sqlite or postgres, not \"{other}\"."),
    };

    private static void AddApplicationServices(this IServiceCollection services, ServiceSettings settings)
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
        services.AddLiveMatches();
        services.AddSingleton<WithdrawalBook>();
        services.TryAddSingleton(sp => IdTokenVerifier.FromSettings(settings, sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<ILogger<IdTokenVerifier>>()));
        services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.OnRejected = (context, _) => new ValueTask(Answer.WithStatus("Too many requests; try again in a minute", StatusCodes.Status429TooManyRequests).ExecuteAsync(context.HttpContext));
            limits.AddPolicy(Routes.SignInLimit, http => PerMinute(http.Connection.RemoteIpAddress?.ToString() ?? "", settings.SignInPerMinute));
            limits.AddPolicy(Routes.WithdrawLimit, http => PerMinute(http.Request.Headers.Authorization.ToString(), settings.WithdrawPerMinute));
        });
    }

    private static RateLimitPartition<string> PerMinute(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });

    private static void Log(LoggerConfiguration log, ServiceSettings settings)
    {
        log.MinimumLevel.Information()
            .MinimumLevel.Override("Microsoft", LogEventLevel.Warning)
            .MinimumLevel.Override("Microsoft.Hosting.Lifetime", LogEventLevel.Information)
            .WriteTo.File(Path.Combine(PrivateFolder.Create(settings.LogFolder), "server.log"), fileSizeLimitBytes: 1024 * 1024, rollOnFileSizeLimit: true,
                retainedFileCountLimit: 5, outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {Message:lj}{NewLine}{Exception}");
        if (settings.LogToConsole) log.WriteTo.Console();
    }
}
