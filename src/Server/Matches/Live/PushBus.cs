using System.Collections.Concurrent;
using StackExchange.Redis;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// Where the instances of the service meet for the push channel: the news that a match took an input, and each
/// followed match's mark of what its group has been sent. On its own an instance keeps both to itself. With Redis named,
/// the news reaches every instance on a Redis channel (the hub's own messages cross through SignalR's Redis
/// backplane on the same connection) and the marks live in Redis, so an event goes out once whichever instance sends it.
/// A mark is the last event number sent, doubled, plus one once the match's end has been sent.
/// </summary>
public sealed class PushBus : IDisposable
{
    private const string NewsChannel = "marrowdice:match-news";
    private static readonly TimeSpan MarkKept = TimeSpan.FromHours(1);

    // Raises the mark to the given one when that is higher and answers the mark it had (-1 for none).
    private const string AdvanceScript = """
        local was = tonumber(redis.call('GET', KEYS[1]) or '-1')
        if tonumber(ARGV[1]) > was then redis.call('SET', KEYS[1], ARGV[1], 'PX', ARGV[2]) end
        return was
        """;

    private readonly Lazy<Task<ConnectionMultiplexer>>? _redis;
    private readonly ConcurrentDictionary<string, long> _marks = new();
    private Func<string, Task>? _news;
    private volatile bool _backplaneHolds;

    private PushBus(Lazy<Task<ConnectionMultiplexer>>? redis) => _redis = redis;

    /// <summary>The bus the setting names: Redis at that configuration, or this instance alone when it is empty.</summary>
    public static PushBus Of(string redis)
    {
        if (redis.Length == 0) return new PushBus(null);
        var options = ConfigurationOptions.Parse(redis);
        // The service starts, and keeps trying, while Redis is away; pushes wait for it and the games look meanwhile.
        options.AbortOnConnectFail = false;
        return new PushBus(new Lazy<Task<ConnectionMultiplexer>>(() => ConnectionMultiplexer.ConnectAsync(options)));
    }

    /// <summary>Hands the Redis connection to the backplane, which shares it; none on its own.</summary>
    public Func<Task<IConnectionMultiplexer>>? Redis => _redis is { } redis ? async () =>
    {
        _backplaneHolds = true;
        return await redis.Value;
    } : null;

    /// <summary>Hands every match's news, from any instance, to the pushes here.</summary>
    public void OnNews(Func<string, Task> news, ILogger log)
    {
        _news = news;
        if (_redis is null) return;
        _ = SubscribeAsync(news, log);
    }

    /// <summary>Tells every instance (this one too) that the match took an input; the input's answer does not wait for Redis.</summary>
    public async Task PublishAsync(string matchId)
    {
        if (_redis is null)
        {
            if (_news is { } news) await news(matchId);
            return;
        }
        await (await _redis.Value).GetSubscriber().PublishAsync(RedisChannel.Literal(NewsChannel), matchId, CommandFlags.FireAndForget);
    }

    /// <summary>The match's mark, -1 when nothing has been sent.</summary>
    public async Task<long> MarkAsync(string matchId)
    {
        if (_redis is null) return _marks.GetValueOrDefault(matchId, -1);
        var mark = await (await _redis.Value).GetDatabase().StringGetAsync(Key(matchId));
        return mark.TryParse(out long value) ? value : -1;
    }

    /// <summary>Raises the match's mark to at least this one; the mark it had before.</summary>
    public async Task<long> AdvanceAsync(string matchId, long mark)
    {
        if (_redis is not null)
            return (long)await (await _redis.Value).GetDatabase().ScriptEvaluateAsync(AdvanceScript, [Key(matchId)], [mark, (long)MarkKept.TotalMilliseconds]);
        var was = -1L;
        _marks.AddOrUpdate(matchId, mark, (_, old) => Math.Max(was = old, mark));
        return was;
    }

    /// <summary>Nobody here follows the match any more; a mark in Redis ends by itself.</summary>
    public void Forget(string matchId)
    {
        if (_redis is null) _marks.TryRemove(matchId, out _);
    }

    // The backplane ends the connection it was handed when the service stops.
    public void Dispose()
    {
        if (!_backplaneHolds && _redis is { IsValueCreated: true, Value.IsCompletedSuccessfully: true } redis) redis.Value.Result.Dispose();
    }

    private static RedisKey Key(string matchId) => "marrowdice:pushed:" + matchId;

    // A subscription made while Redis is away is made again by the connection once it is back.
    private async Task SubscribeAsync(Func<string, Task> news, ILogger log)
    {
        try
        {
            var subscriber = (await _redis!.Value).GetSubscriber();
            await subscriber.SubscribeAsync(RedisChannel.Literal(NewsChannel), (_, matchId) => news(matchId.ToString()));
        }
        catch (RedisException e)
        {
            log.LogWarning(e, "Redis is not reached yet; matches taking inputs on other instances are pushed at their next moment meanwhile");
        }
    }
}
