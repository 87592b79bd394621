using System.Text.Json.Nodes;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes;

namespace Marrowdice.Game.Backend;

/// <summary>
/// One lobby slot card from a slot of the home configuration: a copy of the card template whose children in fixed
/// places take the fee, the minutes, the seats and winners, the players online and the availability overlay.
/// </summary>
public static class SlotCard
{
    private static readonly string[] PrizeMembers = ["first", "second", "third", "fourth"];

    /// <summary>The longest wait a slot card believes, a week; a longer or negative one shows as unknown.</summary>
    public const double LongestWait = 7 * 24 * 3600;

    /// <summary>Builds the card as the holder's last child and fills it; a countdown of a waiting slot runs on the backend client.</summary>
    public static GameObject Build(Prefab template, Transform holder, JsonNode? slot, RestApiManager client)
    {
        var card = template.Instantiate(holder);
        card.Transform.SetAsLastSibling();
        var prizes = new decimal[PrizeMembers.Length];
        var winners = 0;
        for (var i = 0; i < PrizeMembers.Length; i++)
        {
            // The whole-rupee test: a prize below ₹1 names no winner.
            if (LenientJson.MemberMoney(slot, PrizeMembers[i]) is not { } prize || decimal.Truncate(prize) <= 0) continue;
            winners++;
            prizes[i] = prize;
        }
        var players = LenientJson.MemberText(slot, "players");
        var fee = LenientJson.MemberMoney(slot, "rupees");
        var minutes = LenientJson.MemberWithin(slot, "time", double.Epsilon, SceneLaunch.MaxMinutes);
        SetLabel(card, Money.Rupees(fee), 1, 0);
        SetLabel(card, (minutes is null ? Money.Unknown : LenientJson.MemberText(slot, "time")) + " Mins", 4, 1);
        SetLabel(card, LenientJson.MemberCount(slot, "random") + "+", 6, 0);
        card.GetComponent<PlayGame>()?.setGameRoomConfiguration(LenientJson.MemberWhole(slot, "players"), fee ?? 0, (float)(minutes ?? 0), prizes,
            LenientJson.MemberText(slot, "id"));
        SetLabel(card, players + " PLAYERS . " + winners + " WINNER", 5);
        ShowAvailability(card, slot, client);
        return card;
    }

    private static void ShowAvailability(GameObject card, JsonNode? slot, RestApiManager client)
    {
        var overlay = ChildPath.At(card, 8);
        if (LenientJson.Written(LenientJson.Member(slot, "active1")) == "0")
        {
            Debug.Log("Play tomorrow");
            overlay?.GameObject.SetActive(true);
            SetLabel(card, "Play Again", 8, 0);
            SetLabel(card, "Tomorrow", 8, 1);
        }
        else if (LenientJson.Written(LenientJson.Member(slot, "active")) == "1")
        {
            Debug.Log("Normal");
            overlay?.GameObject.SetActive(false);
        }
        else
        {
            Debug.Log("Wait timer:- " + LenientJson.MemberText(slot, "reminTime"));
            overlay?.GameObject.SetActive(true);
            SetLabel(card, "Play Again After ", 8, 0);
            // A wait that cannot be true is shown as unknown; the next refresh brings a fresh one.
            if (LenientJson.MemberWithin(slot, "reminTime", 0, LongestWait) is { } wait)
                client.StartCoroutine(client.StartCountdown((float)wait, Label(card, 8, 1)));
            else SetLabel(card, Money.Unknown, 8, 1);
        }
    }

    private static void SetLabel(GameObject card, string text, params int[] path)
    {
        if (Label(card, path) is { } label) label.Value = text;
    }

    private static Text? Label(GameObject card, params int[] path)
    {
        var label = ChildPath.Label(card, path);
        if (label is null) Debug.LogWarning($"The slot card has no label at child {string.Join("/", path)}.");
        return label;
    }
}
