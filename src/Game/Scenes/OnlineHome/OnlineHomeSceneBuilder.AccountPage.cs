/*
 * Lays out the account page from top to bottom and wires its buttons. AccountContent builds a
 * profile card, an invitation card and a grid of link buttons, then a bottom row with log-out in
 * the middle, whose two outer places AccountProviderButtons fills. Text and pictures that change
 * later are stored in fields of _home and start blank or with a placeholder, so _home must exist
 * before the page is built. Button presses go to methods of _home, directly or through
 * AccountAction.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Scenes.OnlineHome;

public sealed partial class OnlineHomeSceneBuilder
{
    /// <summary>The account page: who is signed in, the invitations, help and links, log-out, and the account provider's sign-out and disconnect.</summary>
    private void AccountContent(Transform page)
    {
        // Positions are centres within the parent, with y growing upwards. This card covers 650
        // down to 370, the invitation card 335 to 45, the links card 15 to -515 and the bottom
        // buttons -540 to -660, so making one taller means moving those below it.
        var card = Cards.Card(page, "AccountCard", new Vector2(0, 510), new Vector2(1000, 280));
        _home.avatarAccount = Ui.Picture(card, "AvatarAccount", Avatars.At(0), new Vector2(-370, 0), new Vector2(190));
        _home.emailIdAccount = Ui.Label(card, "EmailIdAccount", "", new Vector2(90, 85), new Vector2(620, 56), 40, Palette.Ink, TextAnchor.Left, bold: true);
        Cards.Caption(card, "BalanceCaption", "Balance", new Vector2(-85, 50), 270, TextAnchor.Left);
        _home.walletAmountAccount = Ui.Label(card, "WalletAmountAccount", NotYetRead, new Vector2(-85, -5), new Vector2(270, 70), 56, Palette.Go,
            TextAnchor.Left, bold: true);
        Cards.Caption(card, "GamesCaption", "Games played", new Vector2(230, 50), 300, TextAnchor.Left);
        _home.totalGamesPlayedTxtProfile = Ui.Label(card, "TotalGamesPlayedTxtProfile", "0", new Vector2(230, -5), new Vector2(300, 70), 56,
            Palette.Blue, TextAnchor.Left, bold: true);
        // The wallet's two parts, one under the other beneath the balance they make up: only the first can be withdrawn.
        _home.withdrawableAccount = Cards.Caption(card, "WithdrawableAccount", "", new Vector2(60, -68), 560, TextAnchor.Left);
        _home.promotionalAccount = Cards.Caption(card, "PromotionalAccount", "", new Vector2(60, -110), 560, TextAnchor.Left);

        var invite = Cards.Card(page, "InviteCard", new Vector2(0, 190), new Vector2(1000, 290));
        Cards.Heading(invite, "Invite friends", 90);
        Choices.Icon(invite, OnlineHomeArt.Share, new Vector2(-440, 90), 60, Palette.Accent);
        Button(invite, "ShareButton", "Share invite", new Vector2(-235, -40), new Vector2(440, 130), Palette.Accent, _home.ShareText);
        Button(invite, "WhatsAppButton", "WhatsApp", new Vector2(235, -40), new Vector2(440, 130), Palette.Go, _home.ShareTextWhatsapp);

        var links = Cards.Card(page, "LinksCard", new Vector2(0, -250), new Vector2(1000, 530));
        Cards.Heading(links, "Help and links", 205);
        (string Name, string Label, Action Open)[] buttons =
        [
            ("ContactButton", "Contact us", _home.OpenEmailApp), ("SupportButton", "Support", _home.OpenEmailSupportApp),
            ("TermsButton", "Terms of use", _home.TermsCondtion), ("PrivacyButton", "Privacy", _home.PrivacyPolicy),
            ("InstagramButton", "Instagram", _home.InstragramLink), ("RateUsButton", "Rate us", _home.RateUsLink),
            ("GameTermsButton", "Conditions", _home.TermsAndConditionLink), ("PrivacyLinkButton", "Privacy policy", _home.PriavacyPolicyLink),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, open) = buttons[i];
            // Even indexes go left and odd ones right, while the integer division i / 2 gives the
            // row: i = 5 lands at x 235, y 100 - 2 * 105 = -110. The fourth row ends at -261, just
            // inside the card's lower edge at -265, so a ninth entry would need a taller card.
            Button(links, name, label, new Vector2(i % 2 == 0 ? -235 : 235, 100 - i / 2 * 105), new Vector2(440, 92), Palette.CardShade, open, 38,
                Palette.Ink);
        }

        Button(page, "LogOutButton", "Log out", new Vector2(0, -600), new Vector2(310, 120), Palette.Red, _home.LogOut);
        AccountProviderButtons(page);
    }

    // The account provider's sign-out and disconnect beside the log-out; neither ends the game's session. The sign-in
    // controller only lends its actions here, so it stays disabled and its start-up routing never runs.
    private void AccountProviderButtons(Transform page)
    {
        var account = new GameObject("GoogleSignInScript").AddComponent<GoogleSignInScript>();
        account.Enabled = false;
        (string Name, string Label, float X, Action Act, string Done)[] buttons =
        [
            ("AccountSignOutButton", "Forget account", -340, account.OnSignOut, "This computer no longer keeps your account sign-in."),
            ("AccountDisconnectButton", "Disconnect", 340, account.OnDisconnect, "Your account is disconnected from the game."),
        ];
        // The loop variables are fresh for every pass, so the two handlers keep their own act and
        // done. AccountAction receives the action together with its closing message instead of the
        // button calling the action itself. With centres at -340 and 340 and a width of 310, the
        // buttons leave a gap of 30 on either side of log-out.
        foreach (var (name, label, x, act, done) in buttons)
            Button(page, name, label, new Vector2(x, -600), new Vector2(310, 120), Palette.CardShade, () => _home.AccountAction(act, done), 38,
                Palette.Ink);
    }
}
