using System.Web;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    public const string WhatsAppPackage = "com.whatsapp";

    /// <summary>The address scheme by which the WhatsApp app takes a message to send.</summary>
    public const string WhatsAppScheme = "whatsapp";

    private const string ShareSubject = "I invite you to play marrowdice with me";
    private const string WhatsAppSubject = "I invite you to play Marrowdice with me";

    /// <summary>The general invitation, with the player's referral code and the store link.</summary>
    public string ShareMessage() =>
        "I invite you to play marrowdice with me Please use my refferal code " + ReferralCode
        + ". Get the app from the link below. \nCheers\n\n" + rateUsLink;

    /// <summary>The WhatsApp invitation, with the player's referral code and the store link.</summary>
    public string WhatsAppMessage() =>
        "I invite you to play Marrowdice with me. Please use my referral code: " + ReferralCode
        + ". Get the app from the link below:\n\n" + rateUsLink;

    /// <summary>The general invite button; nothing while a share runs.</summary>
    public void ShareText()
    {
        if (!isProcessing) StartCoroutine(ShareTextInAnroid());
    }

    /// <summary>The WhatsApp invite button; nothing while a share runs.</summary>
    public void ShareTextWhatsapp()
    {
        if (!isProcessing) StartCoroutine(ShareTextOnWhatsApp());
    }

    /// <summary>True when the WhatsApp app is installed.</summary>
    public bool CheckIfAppInstalled() => World.Current.Platform.Apps.IsInstalled(WhatsAppPackage);

    public void OpenEmailApp() => OpenMail(GameSettings.Get(GameSettings.ContactMail), "Influencer");
    public void OpenEmailSupportApp() => OpenMail(GameSettings.Get(GameSettings.SupportMail), "Support");
    public void TermsCondtion() => Open(GameSettings.Get(GameSettings.TermsOfUsePage));
    public void PrivacyPolicy() => Open(GameSettings.Get(GameSettings.PrivacyPage));
    public void InstragramLink() => Open(instagramLink);
    public void RateUsLink() => Open(rateUsLink);
    public void TermsAndConditionLink() => Open(termsAndConditionLink);
    public void PriavacyPolicyLink() => Open(privacyPolicyLink);

    /// <summary>Opens the target of advertisement banner i, unless it has none.</summary>
    public void AdvertisementOpen(int i)
    {
        if (i >= 0 && i < advertisementsLink.Count && advertisementsLink[i] != "") Application.OpenURL(advertisementsLink[i]);
    }

    /// <summary>
    /// The general share. A desktop has no share sheet: the invitation goes to the clipboard (the screen says so)
    /// and into a mail draft.
    /// </summary>
    public IEnumerator ShareTextInAnroid() => ShareByCopyAndMail(ShareMessage(), ShareSubject);

    /// <summary>The WhatsApp share: the invitation goes to the app's send address when the app is installed.</summary>
    public IEnumerator ShareTextOnWhatsApp() => ShareOnWhatsApp(WhatsAppMessage());

    /// <summary>Shares another invitation (a room's) the same two ways; nothing while a share runs.</summary>
    public void ShareInvitation(string message, string subject, bool whatsApp)
    {
        if (!isProcessing) StartCoroutine(whatsApp ? ShareOnWhatsApp(message) : ShareByCopyAndMail(message, subject));
    }

    private IEnumerator ShareByCopyAndMail(string message, string subject)
    {
        isProcessing = true;
        World.Current.Platform.Clipboard.Text = message;
        if (responsePanel.IsAlive() && RestApiManager.Instance is { } api)
            StartCoroutine(api.ShowResponse(responsePanel, "Invitation copied. Paste it anywhere to share.", ResponseSeconds, false));
        Application.OpenURL("mailto:?subject=" + FormEncode(subject) + "&body=" + FormEncode(message));
        yield return new WaitUntil(() => isFocus);
        isProcessing = false;
    }

    private IEnumerator ShareOnWhatsApp(string message)
    {
        isProcessing = true;
        if (CheckIfAppInstalled()) Application.OpenURL(WhatsAppScheme + "://send?text=" + FormEncode(message));
        else Debug.LogError("WhatsApp is not installed on this device.");
        yield return new WaitUntil(() => isFocus);
        isProcessing = false;
    }

    private static string ReferralCode => RestApiManager.Exists ? RestApiManager.Instance!.playerInfo.referredCode : "";

    private static void OpenMail(string address, string subject) =>
        Application.OpenURL("mailto:" + address + "?subject=" + FormEncode(subject) + "&body=" + FormEncode("Enter Your Query Here"));

    private static void Open(string address)
    {
        // Before the first home configuration a link is still empty; there is nothing to open yet.
        if (address.Length == 0) Debug.LogWarning("That link has not arrived from the server yet.");
        else Application.OpenURL(address);
    }

    // Form style: a space is a plus sign, other reserved characters a percent sign and two lowercase hex digits.
    private static string FormEncode(string text) => HttpUtility.UrlEncode(text);
}
