/*
 * Answers one member-only POST with what the client's home screen shows: slots, advertisements,
 * links, withdrawal limits and the online count. The handler refuses a bad body first, then reads
 * the player's slot use and the running matches over one connection, and shapes the answer in
 * catalogue order. A single clock reading serves the deadline filter and each slot's availability,
 * so the figures of one answer agree with each other.
 */
using Dapper;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Api;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Home;

/// <summary>"getuiinfo": the online home's configuration for the token's player.</summary>
public static class HomeApi
{
    public static void MapHomeApi(this IEndpointRouteBuilder app) =>
        Routes.Member(app).MapPost("getuiinfo", HomeConfiguration);

    private static async Task<IResult> HomeConfiguration(HttpContext http, Database database, SlotCatalogue catalogue,
        Sessions sessions, TimeProvider time, ServiceSettings settings)
    {
        var (_, refusal) = await RequestBody.ReadAsync(http.Request);
        if (refusal is not null) return refusal;
        var member = Member.Of(http);
        var now = time.GetUtcNow();
        Dictionary<string, SlotUse> uses;
        Dictionary<string, long> playing;
        await using (var connection = await database.OpenAsync())
        {
            // Without a slot id the query covers the player's tickets in all slots at once. A slot
            // the player has not joined has no entry in the result.
            uses = await SlotAvailability.UsesAsync(connection, null, member.PlayerId, now);
            // Counts the open tickets of all players. An abandoned ticket can stay in state 0, so
            // the deadline test is what stops it from counting as a running match. A slot without
            // a group shows 0 below.
            playing = (await connection.QueryAsync<(string, long)>(
                    "SELECT slot_id, COUNT(*) FROM tickets WHERE state = 0 AND deadline >= @now GROUP BY slot_id",
                    new { now = now.ToUnixTimeMilliseconds() }))
                .ToDictionary(r => r.Item1, r => r.Item2);
        }
        var online = await sessions.OnlineCountAsync();
        var site = PublicAddress.Of(http, settings);
        return Answer.WithData("uiinfo get successfully", new
        {
            slots = catalogue.Slots.Select(slot =>
            {
                // An empty SlotUse has Today 0 and Last 0, which makes the slot playable. With a
                // cool-down of 2 minutes and a join 30 seconds ago the result is Active 0, Active1
                // 1 and ReminTime 90.
                var availability = SlotAvailability.Of(slot, uses.GetValueOrDefault(slot.Id) ?? new SlotUse(), now);
                return new
                {
                    id = slot.Id,
                    rupees = Money.Shortest(slot.EntryFee),
                    time = slot.Minutes,
                    players = slot.Seats,
                    random = playing.GetValueOrDefault(slot.Id),
                    first = Money.Shortest(slot.Prizes[0]),
                    second = Money.Shortest(slot.Prizes[1]),
                    third = Money.Shortest(slot.Prizes[2]),
                    fourth = Money.Shortest(slot.Prizes[3]),
                    active1 = availability.Active1,
                    active = availability.Active,
                    reminTime = availability.ReminTime,
                };
            }),
            advertisement = Enumerable.Range(1, Pages.PagesApi.AdvertisementCount)
                .Select(i => new { image = $"{site}/assets/ad-{i}.png", link = $"{site}/store/marrowdice" }),
            socialLink = new[]
            {
                new { instagram = $"{site}/social", rateUs = $"{site}/store/marrowdice", termscondition = $"{site}/legal/terms", privancyPolicy = $"{site}/legal/privacy" },
            },
            minMax = new[]
            {
                new
                {
                    String = $"Withdraw ₹{Money.Shortest(settings.WithdrawMinimum)} to ₹{Money.Shortest(settings.WithdrawMaximum)}, fee ₹{Money.Shortest(settings.WithdrawFee)}",
                    minimum = Money.Shortest(settings.WithdrawMinimum),
                    maximum = Money.Shortest(settings.WithdrawMaximum),
                    withdrawFee = Money.Shortest(settings.WithdrawFee),
                },
            },
            onlineUsers = new { random = online },
        });
    }
}
