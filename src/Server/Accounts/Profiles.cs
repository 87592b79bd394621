using Dapper;
using Marrowdice.Server.Matches;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Accounts;

/// <summary>The player record as the client reads it, and the two changes a player may make to it.</summary>
public sealed class Profiles(Database database, TimeProvider time)
{
    /// <summary>The profile element of "getprofile": whole rupees (rounded down) and counts as JSON numbers.</summary>
    public async Task<object> ReadAsync(Member member)
    {
        await using var connection = await database.OpenAsync();
        var row = await connection.QuerySingleAsync<ProfileRow>(
            """
            SELECT p.first_name AS FirstName, p.email AS Email, p.avatar AS Avatar, p.uid AS Uid, p.referral_code AS ReferralCode,
                   a.balance AS Balance
            FROM players p JOIN accounts a ON a.id = @wallet WHERE p.id = @id
            """, new { id = member.PlayerId, wallet = LedgerAccounts.WalletOf(member.PlayerId) });
        var stats = await MatchStats.OfAsync(connection, member.PlayerId, time.GetUtcNow().ToUnixTimeMilliseconds());
        return new
        {
            firstName = row.FirstName,
            lastName = "",
            mobileNumber = row.Email ?? "",
            avatar = row.Avatar,
            uId = row.Uid,
            referredCode = row.ReferralCode,
            balance = Money.WholeRupees(row.Balance),
            totalwinning = Money.WholeRupees(stats.Winnings),
            totalgame = stats.Games,
            winMatch = stats.Won,
        };
    }

    public async Task RenameAsync(Member member, string name)
    {
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("UPDATE players SET first_name = @name WHERE id = @id", new { name, id = member.PlayerId });
    }

    public async Task SetAvatarAsync(Member member, int avatar)
    {
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("UPDATE players SET avatar = @avatar WHERE id = @id", new { avatar, id = member.PlayerId });
    }

    private sealed class ProfileRow
    {
        public string FirstName { get; set; } = "";
        public string? Email { get; set; }
        public long Avatar { get; set; }
        public string Uid { get; set; } = "";
        public string ReferralCode { get; set; } = "";
        public long Balance { get; set; }
    }
}
