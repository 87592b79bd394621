/*
 * Compares the highest step recorded in schema_version with Schema.Newest and reports healthy only
 * when they are equal, so a database ahead of this build is not ready either. Database, timeout
 * and invalid-operation exceptions become an unhealthy result; others, such as a cancellation,
 * pass to the caller.
 */
using Dapper;
using Marrowdice.Server.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Marrowdice.Server.Operations;

/// <summary>Ready when the database answers and its schema is at the newest step this build knows.</summary>
public sealed class DatabaseReadiness(Database database) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancel = default)
    {
        long version;
        try
        {
            await using var connection = await database.OpenAsync(cancel);
            // MAX over an empty table gives NULL, hence the nullable type and the fallback to step
            // 0.
            version = await connection.ExecuteScalarAsync<long?>(new CommandDefinition("SELECT MAX(version) FROM schema_version", cancellationToken: cancel)) ?? 0;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            return HealthCheckResult.Unhealthy($"database unreachable: {e.Message}");
        }
        return version == Schema.Newest
            ? HealthCheckResult.Healthy($"schema at step {version}")
            : HealthCheckResult.Unhealthy($"schema at step {version}, this build needs {Schema.Newest}");
    }
}
