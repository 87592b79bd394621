using Dapper;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Accounts;

/// <summary>
/// Players the operator has blocked: blocking ends every session in the same transaction, so the hot paths' check of a
/// live session keeps them out; only a token that is not live asks whether its player is blocked, to say so.
/// </summary>
public sealed class PlayerBlocks(Database database, TimeProvider time)
{
    public const string Blocked = "This account is blocked";

    /// <summary>Blocks or unblocks the player with that public uId, with its audit entry; false when there is no such player.</summary>
    public Task<bool> SetAsync(string uid, bool blocked, AuditEntry audit) => database.WriteAsync(async (connection, transaction) =>
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var changed = await connection.ExecuteAsync("UPDATE players SET blocked_at = @at WHERE uid = @uid", new { at = blocked ? now : (long?)null, uid }, transaction);
        if (changed == 0) return false;
        if (blocked)
            await connection.ExecuteAsync("UPDATE sessions SET revoked = 1 WHERE player_id = (SELECT id FROM players WHERE uid = @uid) AND revoked = 0",
                new { uid }, transaction);
        await AuditLog.WriteAsync(connection, transaction, audit, now);
        return true;
    });

    /// <summary>What to answer a member request whose token is not live.</summary>
    public async Task<string> RefusalAsync(string token)
    {
        await using var connection = await database.OpenAsync();
        var blocked = await connection.ExecuteScalarAsync<long?>(
            "SELECT p.blocked_at FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.token_hash = @hash", new { hash = Sessions.Hash(token) });
        return blocked is null ? Api.Answer.InvalidToken : Blocked;
    }
}
