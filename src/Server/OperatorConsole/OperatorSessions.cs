using System.Security.Cryptography;
using Dapper;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>
/// Signed-in operators. The cookie carries a random token; the database keeps its hash, and a session that has seen no
/// request for 30 minutes, or whose operator was removed, has ended: every instance of the service sees the same.
/// </summary>
public sealed class OperatorSessions(Database database, TimeProvider time)
{
    public static readonly TimeSpan IdleLimit = TimeSpan.FromMinutes(30);

    public async Task<string> StartAsync(long operatorId, string address)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var now = Now;
        await database.ExecuteAsync(
            "INSERT INTO operator_sessions (token_hash, operator_id, address, created_at, last_seen) VALUES (@hash, @operatorId, @address, @now, @now)",
            new { hash = Sessions.Hash(token), operatorId, address, now });
        return token;
    }

    /// <summary>The operator's name of a live session, noting this request as its last; none when it has ended.</summary>
    public async Task<string?> TouchAsync(string token)
    {
        var (hash, now) = (Sessions.Hash(token), Now);
        var idleSince = now - (long)IdleLimit.TotalMilliseconds;
        if (await database.ExecuteAsync("UPDATE operator_sessions SET last_seen = @now WHERE token_hash = @hash AND last_seen > @idleSince",
                new { hash, now, idleSince }) == 0)
        {
            await EndAsync(token);
            return null;
        }
        await using var connection = await database.OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT o.name FROM operator_sessions s JOIN operators o ON o.id = s.operator_id WHERE s.token_hash = @hash", new { hash });
    }

    public Task EndAsync(string token) => database.ExecuteAsync("DELETE FROM operator_sessions WHERE token_hash = @hash", new { hash = Sessions.Hash(token) });

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();
}
