using System.Data.Common;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Accounts;

/// <summary>
/// Finds or creates players by their credential (a device identifier, kept only as a hash, or a verified e-mail
/// address) and starts a session. A new player gets a public uId, a referral code, a wallet and the starting balance,
/// while the network the sign-in comes from has not made its cap of new accounts in the last 24 hours.
/// </summary>
public sealed class Players(Database database, Sessions sessions, TimeProvider time, ServiceSettings settings, ServiceMeters meters, ILogger<Players> log)
{
    private const string CodeLetters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>The new session's token, or none when the player is blocked or the account would be new and its network has made its cap of them.</summary>
    public Task<SignIn> SignInByDeviceAsync(string deviceId, IPAddress? from) =>
        SignInAsync("device_hash", DeviceHash(deviceId), "device", null, from);

    public Task<SignIn> SignInByEmailAsync(string email, string? displayName, IPAddress? from) =>
        SignInAsync("email", email.ToLowerInvariant(), "e-mail", displayName, from);

    internal static string DeviceHash(string deviceId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("marrowdice-device\n" + deviceId)));

    private async Task<SignIn> SignInAsync(string column, string credential, string how, string? displayName, IPAddress? from)
    {
        // Two first sign-ins of one credential at once: the second meets the first one's unique key and tries again,
        // then finds the player the first created.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var signIn = await database.WriteAsync(async (connection, transaction) =>
                {
                    var now = time.GetUtcNow().ToUnixTimeMilliseconds();
                    var found = await connection.QuerySingleOrDefaultAsync<PlayerKey>(
                        $"SELECT id AS Id, uid AS Uid, blocked_at AS BlockedAt FROM players WHERE {column} = @credential", new { credential }, transaction);
                    if (found?.BlockedAt is not null)
                    {
                        log.LogInformation("Refused the sign-in of blocked player {Uid}", found.Uid);
                        return new SignIn(null, Blocked: true);
                    }
                    if (found is null && !await NewAccounts.TryCountAsync(connection, transaction, from, now, settings.NewAccountsPerNetworkPerDay))
                    {
                        log.LogWarning("A new account by {How} was refused: its network has made {Limit} today", how, settings.NewAccountsPerNetworkPerDay);
                        return new SignIn(null, Blocked: false);
                    }
                    var player = found ?? await CreateAsync(connection, transaction, column, credential, displayName, now);
                    log.LogInformation("Player {Uid} signed in by {How}{New}", player.Uid, how, found is null ? " (new account)" : "");
                    return new SignIn(await sessions.IssueAsync(connection, transaction, player.Id), Blocked: false);
                });
                if (signIn.Token is not null) meters.SignIns.Add(1, new KeyValuePair<string, object?>("how", how));
                return signIn;
            }
            catch (Exception e) when (Database.IsConstraintViolation(e) && attempt < 3)
            {
            }
        }
    }

    private async Task<PlayerKey> CreateAsync(DbConnection connection, DbTransaction transaction, string column, string credential, string? displayName, long now)
    {
        var uid = "MD" + RandomNumberGenerator.GetInt32(10_000_000, 100_000_000);
        var name = NameRule.Check(displayName ?? "").Name ?? $"Player {uid[^4..]}";
        var code = new string(RandomNumberGenerator.GetItems(CodeLetters.AsSpan(), 8));
        var id = await connection.ExecuteScalarAsync<long>(
            $"INSERT INTO players (uid, {column}, first_name, avatar, referral_code, created_at) VALUES (@uid, @credential, @name, 0, @code, @now) RETURNING id",
            new { uid, credential, name, code, now }, transaction);
        await Ledger.OpenWalletAsync(connection, transaction, id);
        var starting = Money.ToPaise(settings.StartingBalance);
        if (starting > 0)
            await Ledger.TransferAsync(connection, transaction, "starting-balance", LedgerAccounts.Promotions, LedgerAccounts.PromotionalOf(id), starting, uid, now);
        return new PlayerKey { Id = id, Uid = uid };
    }

    private sealed class PlayerKey
    {
        public long Id { get; set; }
        public string Uid { get; set; } = "";
        public long? BlockedAt { get; set; }
    }
}

/// <summary>How a sign-in ended: the new session's token, or none, for a blocked player or a network past its cap of new accounts.</summary>
public readonly record struct SignIn(string? Token, bool Blocked);
