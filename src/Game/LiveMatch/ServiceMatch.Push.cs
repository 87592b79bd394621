using System.Text.Json;
using Marrowdice.Game.Backend;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Game.LiveMatch;

public sealed partial class ServiceMatch : IDisposable
{
    private HubConnection? _hub;
    private volatile bool _pushConnected;
    private volatile bool _pushReconnecting;

    // What the push channel's threads have to say, logged on the game's thread.
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _notes = new();

    internal bool PushConnected => _pushConnected;

    private bool PushReconnecting => _pushReconnecting;

    /// <summary>Ends the push channel; the match goes on at the service.</summary>
    public void Dispose()
    {
        var hub = _hub;
        _hub = null;
        if (hub is not null) _ = hub.DisposeAsync().AsTask();
    }

    // The push channel reconnects by itself with growing waits (0, 2, 10 and 30 s, then every 30 s); after each
    // reconnect the game catches up with a look at the state. A first connection that fails is tried again the same way.
    private void ConnectPush()
    {
        var token = BackendRequest.StoredToken();
        var hub = new HubConnectionBuilder()
            .WithUrl(_root + "hub", options => options.AccessTokenProvider = () => Task.FromResult<string?>(token))
            .AddJsonProtocol(json => json.PayloadSerializerOptions.TypeInfoResolver = PushJson.Default)
            .WithAutomaticReconnect(new ForeverRetry())
            .Build();
        hub.On<JsonElement>("Match", data => _pushed.Enqueue(data.GetRawText()));
        hub.Reconnecting += _ =>
        {
            _pushConnected = false;
            _pushReconnecting = true;
            return Task.CompletedTask;
        };
        hub.Reconnected += async _ =>
        {
            _pushReconnecting = false;
            await FollowAsync(hub);
        };
        hub.Closed += _ =>
        {
            _pushConnected = false;
            return Task.CompletedTask;
        };
        _hub = hub;
        _ = StartAsync(hub);
    }

    private async Task StartAsync(HubConnection hub)
    {
        var retry = new ForeverRetry();
        for (var attempt = 0L; _hub == hub; attempt++)
        {
            try
            {
                await hub.StartAsync();
                await FollowAsync(hub);
                return;
            }
            catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException or TaskCanceledException or System.Net.WebSockets.WebSocketException)
            {
                _notes.Enqueue($"The match's push channel is not open yet: {e.Message}");
                await Task.Delay(retry.NextRetryDelay(new RetryContext { PreviousRetryCount = attempt }) ?? TimeSpan.FromSeconds(30));
            }
        }
    }

    // Follows the match: the answer holds every event, as "state" since 0 would.
    private async Task FollowAsync(HubConnection hub)
    {
        try
        {
            var answer = await hub.InvokeAsync<JsonElement>("Follow", MatchId);
            _pushConnected = true;
            _pushReconnecting = false;
            if (answer.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object) _pushed.Enqueue(data.GetRawText());
        }
        catch (Exception e) when (e is HubException or InvalidOperationException or IOException or TaskCanceledException)
        {
            _notes.Enqueue($"The match's push channel could not follow the match: {e.Message}");
        }
    }

    private sealed class ForeverRetry : IRetryPolicy
    {
        private static readonly TimeSpan[] Waits = [TimeSpan.Zero, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30)];

        public TimeSpan? NextRetryDelay(RetryContext retryContext) => Waits[(int)Math.Min(retryContext.PreviousRetryCount, Waits.Length - 1)];
    }
}
