using Marrowdice.Server.Accounts;
using Marrowdice.Server.OperatorConsole;
using Marrowdice.Server.Operator;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Marrowdice.Server.Operations;

/// <summary>What the operator's address serves: the console, /healthz, /readyz and /metrics, and the split between the two addresses.</summary>
public static class OperationsSetup
{
    private const string ReadyTag = "ready";

    public static void AddOperations(this IServiceCollection services, ServiceSettings settings)
    {
        services.AddMetrics();
        services.AddSingleton<ServiceMeters>();
        services.AddSingleton<LedgerTotals>();
        services.AddSingleton<AuditLog>();
        services.AddSingleton<PlayerBlocks>();
        services.AddSingleton<OperatorActions>();
        services.AddHealthChecks().AddCheck<DatabaseReadiness>("database", tags: [ReadyTag]);
        services.AddOpenTelemetry().ConfigureResource(resource => resource.AddService("marrowdice-server")).WithMetrics(metrics => metrics
            .AddAspNetCoreInstrumentation()
            .AddMeter(ServiceMeters.MeterName)
            .AddPrometheusExporter());
        services.AddOperatorConsole(settings);
    }

    /// <summary>Runs before the rate limiter: a route answers only on its own address.</summary>
    public static void UseOperatorAddress(this IApplicationBuilder app) => OperatorOnly.UseAddressSplit(app);

    public static void MapOperations(this WebApplication app)
    {
        app.Services.GetRequiredService<LedgerTotals>();
        OperatorOnly.For(app.MapHealthChecks("/healthz", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = WriteAsync }));
        OperatorOnly.For(app.MapHealthChecks("/readyz", new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag), ResponseWriter = WriteAsync }));
        OperatorOnly.For(app.MapPrometheusScrapingEndpoint("/metrics"));
        app.MapOperatorConsole();
    }

    // One line per check under the overall status, so an operator sees what is not ready.
    private static Task WriteAsync(HttpContext http, HealthReport report)
    {
        http.Response.ContentType = "text/plain; charset=utf-8";
        return http.Response.WriteAsync(string.Concat(report.Entries.Select(e => $"{e.Key}: {e.Value.Status}, {e.Value.Description}\n")
            .Prepend($"{report.Status}\n")));
    }
}
