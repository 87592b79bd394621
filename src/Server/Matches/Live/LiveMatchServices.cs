using Microsoft.AspNetCore.SignalR.StackExchangeRedis;

namespace Marrowdice.Server.Matches.Live;

public static class LiveMatchServices
{
    /// <summary>The live matches' services: the queue and its tables, the record cache, the endpoints' work, settlement, the sweep and the push hub.</summary>
    public static IServiceCollection AddLiveMatches(this IServiceCollection services, ServiceSettings settings)
    {
        // Each cached record counts one; a live match's record is a few kilobytes at most.
        services.AddMemoryCache(cache => cache.SizeLimit = 200_000);
        services.AddSingleton(sp => sp.GetRequiredService<IConfiguration>().GetSection(MatchSettings.Section).Get<MatchSettings>() ?? new MatchSettings());
        services.AddSingleton<LiveRecords>();
        services.AddSingleton<LiveTables>();
        services.AddSingleton<MatchQueue>();
        services.AddSingleton<Settlement>();
        services.AddSingleton<LiveMatches>();
        services.AddSingleton<Sweep>();
        services.AddHostedService(sp => sp.GetRequiredService<Sweep>());
        services.AddSingleton(_ => PushBus.Of(settings.Redis));
        services.AddSingleton<MatchPush>();
        var hub = services.AddSignalR().AddJsonProtocol(json => json.PayloadSerializerOptions.TypeInfoResolverChain.Insert(0, LiveJson.Default));
        if (settings.Redis.Length == 0) return services;
        hub.AddStackExchangeRedis();
        services.AddOptions<RedisOptions>().Configure<PushBus>((backplane, bus) => backplane.ConnectionFactory = _ => bus.Redis!());
        return services;
    }
}
