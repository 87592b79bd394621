/*
 * Reads the two withdrawal requests a player can post, checks the form of their fields and hands
 * them to WithdrawalBook, which applies the limits and the rules on balance and pending requests.
 * Each handler returns a refusal from reading the body before anything else, so the lines after it
 * may take the body as present. Amounts turn from rupees into paise here, before the book sees
 * them.
 */
using System.Globalization;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Withdrawals;

/// <summary>"withdraw" (rate limited per player) and "getwithdrawhistory".</summary>
public static class WithdrawalApi
{
    public static void MapWithdrawalApi(this IEndpointRouteBuilder app)
    {
        var member = Routes.Member(app);
        member.MapPost("withdraw", Withdraw).LimitedPerMember(limits => limits.Withdrawals);
        member.MapPost("getwithdrawhistory", History);
    }

    private static async Task<IResult> Withdraw(HttpContext http, WithdrawalBook book)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "amount", "paymentMethod");
        if (refusal is not null) return refusal;
        // Zero parses without complaint, so it is refused separately: "37.5" gives 3750 and goes
        // on, "0.00" gives 0 and does not.
        if (!Money.TryParseRupees(body!.Required("amount"), out var amount) || amount == 0)
            return Answer.BadRequest("Amount must be a number above 0, with at most two decimal places");
        var (message, transactionId) = await book.RequestAsync(Member.Of(http), amount, body.Required("paymentMethod"));
        return transactionId is null ? Answer.Message(message) : Answer.WithData(message, new { transactionId });
    }

    private static async Task<IResult> History(HttpContext http, WithdrawalBook book)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "status");
        if (refusal is not null) return refusal;
        // A leading minus is accepted, so "-1" passes and the book then lists withdrawals in every
        // state.
        if (!int.TryParse(body!.Required("status"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var status))
            return Answer.BadRequest("\"status\" must be a whole number.");
        return Answer.WithData("get withdraw history", await book.HistoryAsync(Member.Of(http), status));
    }
}
