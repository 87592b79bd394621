using System.Text.Json.Nodes;

namespace Marrowdice.Game.Backend;

/// <summary>
/// Reads the "data" array of a profile answer into the player record: every element in order, so the last one wins.
/// The whole array is read before anything is written, so an answer of the wrong shape changes nothing.
/// </summary>
public static class ProfileAnswer
{
    /// <summary>Applies every profile element to the record; an empty array changes nothing.</summary>
    /// <exception cref="FormatException">"data" is not an array of profiles with whole numbers where numbers belong.</exception>
    public static void Apply(JsonNode? data, PlayerInfo record)
    {
        if (data is not JsonArray elements) throw new FormatException("\"data\" is not an array");
        var profiles = elements.Select(Read).ToList();
        foreach (var apply in profiles) apply(record);
    }

    private static Action<PlayerInfo> Read(JsonNode? element)
    {
        if (element is not JsonObject p) throw new FormatException("a profile is not an object");
        var firstName = BackendAnswer.TextOf(p["firstName"], "firstName") ?? "";
        var mobileNumber = BackendAnswer.TextOf(p["mobileNumber"], "mobileNumber") ?? "";
        var avatar = BackendAnswer.WholeNumberOf(p["avatar"], "avatar");
        var uId = BackendAnswer.TextOf(p["uId"], "uId") ?? "";
        var balance = Believed(BackendAnswer.WholeNumberOf(p["balance"], "balance"), "balance");
        // A service that keeps one balance lets all of it be withdrawn; a wild value shows as unknown.
        var split = p.ContainsKey("withdrawable");
        var withdrawable = split ? LenientJson.MemberMoney(p, "withdrawable") : balance;
        var promotional = split ? LenientJson.MemberMoney(p, "promotional") : 0;
        var totalWinning = Believed(BackendAnswer.WholeNumberOf(p["totalwinning"], "totalwinning"), "totalwinning");
        var totalGame = BackendAnswer.WholeNumberOf(p["totalgame"], "totalgame");
        var winMatch = BackendAnswer.WholeNumberOf(p["winMatch"], "winMatch");
        // The invitations carry the referral code; an answer without one leaves the code the record has.
        var referredCode = BackendAnswer.TextOf(p["referredCode"], "referredCode");
        return record =>
        {
            record.firstName = firstName;
            record.mobileNumber = mobileNumber;
            record.avatar = avatar;
            record.uId = uId;
            record.balance = balance;
            record.withdrawable = withdrawable;
            record.promotional = promotional;
            record.totalWinning = totalWinning;
            record.totalGame = totalGame;
            record.totalwinMatches = winMatch;
            if (referredCode is not null) record.referredCode = referredCode;
        };
    }

    // The record keeps what came; the screen shows a wild amount as unknown, and the log says what it was.
    private static int Believed(int amount, string member)
    {
        if (!Money.IsSane(amount)) Debug.LogWarning($"\"{member}\" is not an amount from 0 to {Money.Most}: {amount}");
        return amount;
    }
}
