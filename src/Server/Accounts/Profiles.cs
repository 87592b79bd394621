using Dapper;
using Marrowdice.Server.Matches;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Accounts;

/// <summary>The player record as the client reads it, and the two changes a player may make to it.</summary>
public sealed class Profiles(Database database, TimeProvider time)
{
    /// <summary>The profile element of "getprofile" (one query): whole rupees (rounded down) and counts as JSON numbers.</summary>
    public async Task<object> ReadAsync(Member member)
    {
        await using var connection = await database.OpenAsync();
        var row = await connection.QuerySingleAsync<ProfileRow>(
            $"""
            SELECT p.first_name AS FirstName, p.email AS Email, p.avatar AS Avatar, p.uid AS Uid, p.referral_code AS ReferralCode,
                   a.balance AS Balance, {MatchStats.Columns}
            FROM players p JOIN accounts a ON a.id = @wallet WHERE p.id = @playerId
            """, new { playerId = member.PlayerId, wallet = LedgerAccounts.WalletOf(member.PlayerId), now = time.GetUtcNow().ToUnixTimeMilliseconds() });
        return new
        {
            firstName = row.FirstName,
            lastName = "",
            mobileNumber = row.Email ?? "",
            avatar = row.Avatar,
            uId = row.Uid,
            referredCode = row.ReferralCode,
            balance = Money.WholeRupees(row.Balance),
            totalwinning = Money.WholeRupees(row.Winnings),
            totalgame = row.Games,
            winMatch = row.Won,
        };
    }

    public Task RenameAsync(Member member, string name) =>
        database.ExecuteAsync("UPDATE players SET first_name = @name WHERE id = @id", new { name, id = member.PlayerId });

    public Task SetAvatarAsync(Member member, int avatar) =>
        database.ExecuteAsync("UPDATE players SET avatar = @avatar WHERE id = @id", new { avatar, id = member.PlayerId });

    private sealed class ProfileRow
    {
        public string FirstName { get; set; } = "";
        public string? Email { get; set; }
        public long Avatar { get; set; }
        public string Uid { get; set; } = "";
        public string ReferralCode { get; set; } = "";
        public long Balance { get; set; }
        public long Games { get; set; }
        public long Won { get; set; }
        public long Winnings { get; set; }
    }
}
