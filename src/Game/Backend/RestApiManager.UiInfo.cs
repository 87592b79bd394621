using System.Text.Json.Nodes;
using Marrowdice.Game.Home;

namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>How often the online home reads its configuration and the profile again.</summary>
    public const float UiInfoRefreshSeconds = 60;

    /// <summary>The most slot cards the home shows; slots beyond them are logged as skipped.</summary>
    public const int MostSlotCards = 50;

    /// <summary>The six targets of the last home configuration whose exchange succeeded, for the refreshes to fill.</summary>
    public Prefab? uiSlots;
    public Transform? uislotHolder;
    public IReadOnlyList<Image>? uiadvertisments;
    public List<string> uiadvertisementLinks = new();
    public Text? uiminMaxTxt;
    public Text? uiusersOnline;

    /// <summary>
    /// Reads the home configuration into the given targets (slot cards, banners and their links, withdrawal
    /// limits, players online) and the home controller's links and limits, then refreshes it and the profile every
    /// 60 seconds while the online home is open. Each renewal first stops every routine of the backend client, so
    /// renewals from several requests collapse into one chain.
    /// </summary>
    public IEnumerator getUiInfo(Prefab? Slots, Transform? slotHolder, IReadOnlyList<Image>? advertisments,
        List<string> advertisementLinks, Text? minMaxTxt, Text? usersOnline, bool showProcessing)
    {
        var targets = new HomeTargets(Slots, slotHolder, advertisments, advertisementLinks, minMaxTxt, usersOnline);
        bool answered = false, good = false;
        yield return BackendRequest.Post(StaticStrings.baseURL + "getuiinfo", [], member: true,
            showProcessing ? processingLoadingPanel : null, null, answer =>
            {
                answered = true;
                good = ApplyUiInfo(answer, targets);
            });
        if (answered) Remember(targets);
        HomeUIManager.Live?.ServerAnswered("getuiinfo", good);
        yield return new WaitForSeconds(UiInfoRefreshSeconds);
        if (SceneManager.ActiveSceneName != HomeUIManager.SceneName) yield break;
        StopAllCoroutines();
        // The wallet changes on the service too (a withdrawal paid or failed by the operator).
        StartCoroutine(getProfile(showProcessing: false));
        StartCoroutine(getUiInfo(Slots, slotHolder, advertisments, advertisementLinks, minMaxTxt, usersOnline, false));
    }

    /// <summary>A quiet reload of the home configuration into the remembered targets, on the backend client.</summary>
    private void ReloadUiInfo()
    {
        // Ends the pending 60-second wait, which would otherwise renew alongside the new request.
        StopAllCoroutines();
        StartCoroutine(getUiInfo(uiSlots, uislotHolder, uiadvertisments, uiadvertisementLinks, uiminMaxTxt, uiusersOnline, false));
    }

    private void Remember(HomeTargets t) =>
        (uiSlots, uislotHolder, uiadvertisments, uiadvertisementLinks, uiminMaxTxt, uiusersOnline) =
        (t.Slots, t.SlotHolder, t.Advertisements, t.AdvertisementLinks, t.MinMaxText, t.UsersOnline);

    // True when the answer was read: the configuration, or the end of the session.
    private bool ApplyUiInfo(BackendAnswer answer, HomeTargets targets)
    {
        if (answer.Is("invalid/expired token"))
        {
            // Only the online home acts on it: a reload that lands in a match or offline play must not throw the player out.
            if (SceneManager.ActiveSceneName != HomeUIManager.SceneName) return true;
            DeviceSettings.ForgetAccount();
            PlayerPrefs.SetInt("welcome", 1);
            SceneManager.LoadScene("LoginScene");
            return true;
        }
        if (!answer.Is("uiinfo get successfully"))
        {
            Debug.Log("Else mai chla gya");
            return false;
        }
        var data = answer.Data;
        ApplySlots(LenientJson.MemberArray(data, "slots"), targets);
        ApplyAdvertisements(LenientJson.MemberArray(data, "advertisement"), targets);
        var home = HomeUIManager.Live;
        ApplySocialLinks(LenientJson.MemberArray(data, "socialLink"), home);
        ApplyLimits(LenientJson.MemberArray(data, "minMax"), targets, home);
        if (targets.UsersOnline.IsAlive())
            targets.UsersOnline.Value = LenientJson.MemberCount(LenientJson.Member(data, "onlineUsers"), "random")
                + "+ Players Online";
        return true;
    }

    private void ApplySlots(IReadOnlyList<JsonNode?> slots, HomeTargets targets)
    {
        if (slots.Count == 0)
        {
            Debug.Log("Empty Slots Array");
            return;
        }
        if (targets.SlotHolder is not { GameObject.IsDestroyed: false } || targets.Slots is null) return;
        foreach (var old in targets.SlotHolder.Children) Destroy(old.GameObject);
        targets.SlotHolder.GameObject.SetActive(true);
        var cards = slots.OfType<JsonObject>().Take(MostSlotCards).ToList();
        if (cards.Count < slots.Count)
            Debug.LogWarning($"{slots.Count - cards.Count} of {slots.Count} slots are skipped: a slot that is not an object, or beyond the first {MostSlotCards}, gets no card.");
        foreach (var slot in cards) SlotCard.Build(targets.Slots, targets.SlotHolder, slot, this);
    }

    private void ApplyAdvertisements(IReadOnlyList<JsonNode?> advertisements, HomeTargets targets)
    {
        if (advertisements.Count == 0)
        {
            Debug.Log("Empty Advertisement Array");
            return;
        }
        var images = targets.Advertisements ?? [];
        // Cleared in place, not replaced, because the caller and the remembered field may hold
        // this same list.
        targets.AdvertisementLinks.Clear();
        for (var i = 0; i < advertisements.Count; i++)
        {
            var ad = advertisements[i];
            // Added before the picture checks so that link i stays paired with picture i. With
            // five advertisements and three images, all five links are stored, pictures 0 to 2 are
            // considered for download and two warnings are logged.
            targets.AdvertisementLinks.Add(LenientJson.MemberText(ad, "link"));
            if (i >= images.Count)
            {
                Debug.LogWarning($"Advertisement {i} has no picture slot on the home screen.");
                continue;
            }
            // Each download runs as its own routine, so the pictures load side by side and the
            // rest of the answer is applied without waiting.
            if (images[i].IsAlive() && LenientJson.MemberText(ad, "image") is { Length: > 0 } address)
                StartCoroutine(DownloadAndApplyImage(address, images[i]));
        }
    }

    private static void ApplySocialLinks(IReadOnlyList<JsonNode?> links, HomeUIManager? home)
    {
        if (links.Count == 0)
        {
            Debug.Log("Empty SocialLinks Array");
            return;
        }
        if (home is null) return;
        // Each entry overwrites all four links, so the last one wins.
        foreach (var link in links)
        {
            home.instagramLink = LenientJson.MemberText(link, "instagram");
            home.rateUsLink = LenientJson.MemberText(link, "rateUs");
            home.termsAndConditionLink = LenientJson.MemberText(link, "termscondition");
            home.privacyPolicyLink = LenientJson.MemberText(link, "privancyPolicy");
        }
    }

    private static void ApplyLimits(IReadOnlyList<JsonNode?> limits, HomeTargets targets, HomeUIManager? home)
    {
        foreach (var limit in limits)
        {
            if (targets.MinMaxText.IsAlive()) targets.MinMaxText.Value = LenientJson.MemberText(limit, "String");
            if (home is null) continue;
            home.minWithdrawal = LenientJson.MemberMoney(limit, "minimum") ?? 0;
            home.maxWithdrawal = LenientJson.MemberMoney(limit, "maximum") ?? 0;
            home.withdrawalFee = LenientJson.MemberMoney(limit, "withdrawFee") ?? 0;
        }
    }

    private sealed record HomeTargets(Prefab? Slots, Transform? SlotHolder, IReadOnlyList<Image>? Advertisements,
        List<string> AdvertisementLinks, Text? MinMaxText, Text? UsersOnline);
}
