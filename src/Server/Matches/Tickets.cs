using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Marrowdice.Server.Home;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Matches;

/// <summary>What a ticket is bought for: the slot ("" for a free room's match), fee and prizes in paise, seats and minutes.</summary>
public sealed record TicketTerms(string SlotId, long Fee, int Seats, int Minutes, long[] PrizesPaise);

/// <summary>Writes tickets: the row the live match's result settles, and the entry fee taken from the wallet the caller locked.</summary>
public static class Tickets
{
    /// <summary>A free room's tickets name no slot; the catalogue has no slot without an id, so none can be mistaken for one.</summary>
    public const string Friendly = "";

    public const string SlotNotAvailable = "Slot not available";
    public const string InsufficientBalance = "Insufficient balance";

    /// <summary>Locks the player's wallet and tells why they may not buy a ticket of the slot now (none when they may), with the balance.</summary>
    public static async Task<(string? Refusal, WalletBalance Balance)> LockAndCheckAsync(Database database, DbConnection connection, DbTransaction transaction,
        long playerId, Slot slot, DateTimeOffset now)
    {
        var balance = await Ledger.LockWalletAsync(database, connection, transaction, playerId);
        var uses = await SlotAvailability.UsesAsync(connection, transaction, playerId, now, slot.Id);
        if (!SlotAvailability.Of(slot, uses.GetValueOrDefault(slot.Id) ?? new SlotUse(), now).IsPlayable) return (SlotNotAvailable, balance);
        return (balance.Total < Money.ToPaise(slot.EntryFee) ? InsufficientBalance : null, balance);
    }

    /// <summary>Buys a ticket in the caller's transaction and returns its id; the fee comes from the promotional credit first.</summary>
    public static async Task<string> BuyAsync(DbConnection connection, DbTransaction transaction, long playerId, TicketTerms terms, long promotional,
        DateTimeOffset now, double graceMinutes)
    {
        var ticketId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var at = now.ToUnixTimeMilliseconds();
        var deadline = (now + TimeSpan.FromMinutes(terms.Minutes + graceMinutes)).ToUnixTimeMilliseconds();
        var prizes = terms.PrizesPaise;
        await connection.ExecuteAsync(
            """
            INSERT INTO tickets (id, player_id, slot_id, fee, seats, prize1, prize2, prize3, prize4, created_at, deadline, state)
            VALUES (@ticketId, @player, @slot, @fee, @seats, @p1, @p2, @p3, @p4, @at, @deadline, 0)
            """,
            new { ticketId, player = playerId, slot = terms.SlotId, fee = terms.Fee, seats = terms.Seats, at, deadline, p1 = prizes[0], p2 = prizes[1], p3 = prizes[2], p4 = prizes[3] },
            transaction);
        await Ledger.WalletTransferAsync(connection, transaction, "entry-fee", playerId, intoWallet: false, LedgerAccounts.House,
                terms.Fee, promotional: Math.Min(terms.Fee, promotional), ticketId, at);
        return ticketId;
    }
}
