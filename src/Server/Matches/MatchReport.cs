/*
 * Turns the text fields of a body into a typed report or a single refusal, stopping at the first
 * field that fails. It checks form only; whether seats, place and amount fit the ticket is decided
 * in MatchBook.ReportAsync.
 */
using System.Globalization;
using Marrowdice.Server.Api;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Matches;

/// <summary>An "addperfor" body read into its values; the refusal says what does not hold together.</summary>
public sealed record MatchReport(string MatchId, string SlotId, bool Win, long AmountPaise, int Position, int Players)
{
    public static (MatchReport? Report, string? Refusal) Read(RequestBody body)
    {
        var (win, lose) = (body.Required("win"), body.Required("lose"));
        if (!((win, lose) is ("1", "0") or ("0", "1"))) return (null, "win and lose must be 1 and 0 or 0 and 1");
        if (!Money.TryParseRupees(body.Required("amount"), out var amount)) return (null, "amount must be a number of rupees");
        // NumberStyles.None takes digits only, so "-1", "+1" and " 1" fail, as does a number too
        // big for an int. "0" passes here.
        if (!int.TryParse(body.Required("position"), NumberStyles.None, CultureInfo.InvariantCulture, out var position) ||
            !int.TryParse(body.Required("players"), NumberStyles.None, CultureInfo.InvariantCulture, out var players))
            return (null, "position and players must be whole numbers");
        return (new MatchReport(body.Required("matchId"), body.Required("gsId"), win == "1", amount, position, players), null);
    }
}
