using Marrowdice.Server.Matches;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Accounts;

/// <summary>The player record as the client reads it, and the two changes a player may make to it.</summary>
public sealed class Profiles(Database database, Sessions sessions)
{
    // The session check and the profile in one query: "getprofile" is the member request the client sends most.
    private static readonly HotStatement LiveProfile = new(
        $"""
        SELECT s.last_seen, p.first_name, p.email, p.avatar, p.uid, p.referral_code, w.balance, {MatchStats.Columns}, pw.balance
        FROM sessions s JOIN players p ON p.id = s.player_id
        JOIN accounts w ON w.id = {LedgerAccounts.WithdrawableOfColumn("p.id")}
        JOIN accounts pw ON pw.id = {LedgerAccounts.PromotionalOfColumn("p.id")}
        WHERE {Sessions.LiveAt}
        """, "hash", "now");

    /// <summary>
    /// The profile element of "getprofile" for the player of a live token, or none when the token is not live: whole
    /// rupees (rounded down) and counts as JSON numbers. "balance" is the whole wallet, "withdrawable" and
    /// "promotional" its two parts.
    /// </summary>
    public async Task<object?> ReadAsync(string token)
    {
        var (hash, now) = (Sessions.Hash(token), sessions.Now);
        var row = await database.QueryRowAsync(LiveProfile, [hash, now], rows => new
        {
            LastSeen = rows.GetInt64(0),
            Profile = new
            {
                firstName = rows.GetString(1),
                lastName = "",
                mobileNumber = rows.IsDBNull(2) ? "" : rows.GetString(2),
                avatar = rows.GetInt64(3),
                uId = rows.GetString(4),
                referredCode = rows.GetString(5),
                balance = Money.WholeRupees(rows.GetInt64(6) + rows.GetInt64(10)),
                withdrawable = Money.WholeRupees(rows.GetInt64(6)),
                promotional = Money.WholeRupees(rows.GetInt64(10)),
                totalwinning = Money.WholeRupees(rows.GetInt64(9)),
                totalgame = rows.GetInt64(7),
                winMatch = rows.GetInt64(8),
            },
        });
        if (row is null) return null;
        await sessions.NoteSeenAsync(hash, row.LastSeen, now);
        return row.Profile;
    }

    public Task RenameAsync(Member member, string name) =>
        database.ExecuteAsync("UPDATE players SET first_name = @name WHERE id = @id", new { name, id = member.PlayerId });

    public Task SetAvatarAsync(Member member, int avatar) =>
        database.ExecuteAsync("UPDATE players SET avatar = @avatar WHERE id = @id", new { avatar, id = member.PlayerId });
}
