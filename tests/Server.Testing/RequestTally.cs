using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Testing;

/// <summary>
/// Counts the requests the service takes, by path, ahead of everything else it does. Usage:
/// <code>new TestServiceOptions { Services = tally.AddTo }</code>, then <c>tally.Of("/api/v1/match/state")</c>.
/// </summary>
public sealed class RequestTally : IStartupFilter
{
    private readonly ConcurrentDictionary<string, int> _counts = new();

    /// <summary>How many requests for that path the service has taken.</summary>
    public int Of(string path) => _counts.GetValueOrDefault(path);

    public void AddTo(IServiceCollection services) => services.AddSingleton<IStartupFilter>(this);

    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use((context, following) =>
        {
            _counts.AddOrUpdate(context.Request.Path.Value ?? "", 1, (_, n) => n + 1);
            return following(context);
        });
        next(app);
    };
}
