using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Accounts;

/// <summary>
/// Session tokens: 256 random bits handed to the client once, kept only as their SHA-256 hash, with an expiry, and
/// revocable. A session's last use is written at most once a minute, for the online count.
/// </summary>
public sealed class Sessions(Database database, TimeProvider time, ServiceSettings settings)
{
    private static readonly TimeSpan SeenGranularity = TimeSpan.FromMinutes(1);

    public async Task<string> IssueAsync(DbConnection connection, DbTransaction transaction, long playerId)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var now = time.GetUtcNow();
        await connection.ExecuteAsync(
            "INSERT INTO sessions (token_hash, player_id, created_at, expires_at, last_seen) VALUES (@hash, @playerId, @now, @expires, @now)",
            new { hash = Hash(token), playerId, now = now.ToUnixTimeMilliseconds(), expires = (now + TimeSpan.FromDays(settings.SessionDays)).ToUnixTimeMilliseconds() },
            transaction);
        return token;
    }

    /// <summary>The conditions of a live session "s" of the token hash @hash at the time @now (Unix milliseconds).</summary>
    internal const string LiveAt = "s.token_hash = @hash AND s.revoked = 0 AND s.expires_at > @now";

    private static readonly HotStatement LiveSession = new($"SELECT s.player_id, s.last_seen FROM sessions s WHERE {LiveAt}", "hash", "now");

    /// <summary>The player of a live (known, unexpired, unrevoked) token, or none.</summary>
    public async Task<long?> FindPlayerAsync(string token)
    {
        var (hash, now) = (Hash(token), Now);
        var live = await database.QueryRowAsync(LiveSession, [hash, now], rows => ((long PlayerId, long LastSeen)?)(rows.GetInt64(0), rows.GetInt64(1)));
        if (live is null) return null;
        await NoteSeenAsync(hash, live.Value.LastSeen, now);
        return live.Value.PlayerId;
    }

    /// <summary>The time as <see cref="LiveAt"/> compares it.</summary>
    internal long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static readonly HotStatement Seen = new("UPDATE sessions SET last_seen = @now WHERE token_hash = @hash", "now", "hash");

    /// <summary>Writes a live session's last use once the one it has is a minute old.</summary>
    internal async Task NoteSeenAsync(string hash, long lastSeen, long now)
    {
        if (now - lastSeen >= SeenGranularity.TotalMilliseconds) await database.ExecuteAsync(Seen, [now, hash]);
    }

    /// <summary>Ends every session of the player with that public uId; how many were live, or none when there is no such player.</summary>
    public async Task<int?> RevokeAllAsync(string uid)
    {
        await using (var connection = await database.OpenAsync())
            if (await connection.QuerySingleOrDefaultAsync<long?>("SELECT id FROM players WHERE uid = @uid", new { uid }) is null) return null;
        return await database.ExecuteAsync(
            "UPDATE sessions SET revoked = 1 WHERE player_id = (SELECT id FROM players WHERE uid = @uid) AND revoked = 0", new { uid });
    }

    /// <summary>Players whose session was used within the last five minutes.</summary>
    public async Task<long> OnlineCountAsync()
    {
        var since = (time.GetUtcNow() - TimeSpan.FromMinutes(5)).ToUnixTimeMilliseconds();
        await using var connection = await database.OpenAsync();
        return await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(DISTINCT player_id) FROM sessions WHERE last_seen >= @since AND revoked = 0", new { since });
    }

    internal static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
