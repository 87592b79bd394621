using Dapper;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>
/// Failed sign-ins (a wrong password or a wrong code), counted per operator name and per address over a quarter of an
/// hour in the database, so several instances count together. Past the limit no attempt is checked at all.
/// </summary>
public sealed class SignInLimits(Database database, TimeProvider time)
{
    public const int PerOperator = 5;
    public const int PerAddress = 20;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);
    public const string Refusal = "Too many failed sign-ins; try again in 15 minutes.";

    public async Task<bool> AllowsAsync(string name, string address)
    {
        var since = Now - (long)Window.TotalMilliseconds;
        await using var connection = await database.OpenAsync();
        var counts = (await connection.QueryAsync<(string Scope, long Count)>(
            "SELECT scope, COUNT(*) FROM operator_sign_in_failures WHERE scope IN (@byName, @byAddress) AND at > @since GROUP BY scope",
            new { byName = ByName(name), byAddress = ByAddress(address), since })).ToDictionary();
        return counts.GetValueOrDefault(ByName(name)) < PerOperator && counts.GetValueOrDefault(ByAddress(address)) < PerAddress;
    }

    public Task FailedAsync(string name, string address) => database.WriteAsync(async (connection, transaction) =>
    {
        var now = Now;
        await connection.ExecuteAsync("DELETE FROM operator_sign_in_failures WHERE at <= @old", new { old = now - (long)Window.TotalMilliseconds }, transaction);
        await connection.ExecuteAsync("INSERT INTO operator_sign_in_failures (scope, at) VALUES (@byName, @now), (@byAddress, @now)",
            new { byName = ByName(name), byAddress = ByAddress(address), now }, transaction);
        return true;
    });

    /// <summary>A full sign-in forgets the operator's failures (not the address's).</summary>
    public Task SucceededAsync(string name) =>
        database.ExecuteAsync("DELETE FROM operator_sign_in_failures WHERE scope = @byName", new { byName = ByName(name) });

    private static string ByName(string name) => "operator:" + name.ToLowerInvariant();

    private static string ByAddress(string address) => "address:" + address;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();
}
