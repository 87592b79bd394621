using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    /// <summary>Copies the player record into every label and avatar of the screen.</summary>
    public void refreshPlayerData()
    {
        if (RestApiManager.Instance is not { } api) return;
        var record = api.playerInfo;
        var balance = Money.Rupees(record.balance);
        foreach (var label in new[] { walletAmountHome, walletAmountAccount, winningAmountWallet }) Write(label, balance);
        Write(availableAmountWithdraw, Money.Rupees(record.withdrawable));
        Write(withdrawableAccount, "Withdrawable " + Money.Rupees(record.withdrawable));
        Write(promotionalAccount, "Promotional " + Money.Rupees(record.promotional));
        // What may be withdrawn has changed: the typed amount is judged again.
        if (TextOf(enterAmountWithdraw).Length > 0) checkIfCanWithdraw();
        foreach (var label in new[] { userNameHome, nameProfile }) Write(label, record.firstName);
        foreach (var label in new[] { userEmailHome, emailIdAccount, emailProfile, editEmail }) Write(label, record.mobileNumber);
        Write(lifetimeWinningAmountWallet, Money.Rupees(record.totalWinning));
        var games = record.totalGame.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Write(totalGamesPlayedProfile, games);
        Write(totalGamesPlayedTxtProfile, games);
        Write(totalGamesWonProfile, record.totalwinMatches.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // An avatar number outside the pictures leaves the pictures as they were.
        if (AvatarPicture(api, record.avatar) is { } picture)
        {
            if (avatarAccount.IsAlive()) avatarAccount.Sprite = picture;
            if (avatarProfile.IsAlive()) avatarProfile.Sprite = picture;
        }
        // A player who has not played yet sees the invitation to a first match instead of the statistics.
        GamesPlayed?.SetActive(record.totalGame != 0);
        noGamesPlayed?.SetActive(record.totalGame == 0);
        if (!avatarProfile.IsAlive()) return;
        foreach (var image in myAvatar)
            if (image.IsAlive()) image.Sprite = avatarProfile.Sprite;
    }

    /// <summary>The name editor's save button is usable for a name that is not empty and differs from the current one.</summary>
    public void checkIfCanChangeName()
    {
        if (!editSaveButton.IsAlive()) return;
        var typed = editInputName.IsAlive() ? editInputName.Value : "";
        var current = RestApiManager.Exists ? RestApiManager.Instance!.playerInfo.firstName : "";
        editSaveButton.Interactable = typed.Length > 0 && !string.Equals(typed, current, StringComparison.Ordinal);
    }

    /// <summary>What the player reads when the backend does not take a new name.</summary>
    public const string NameNotSaved = "Your name was not saved. Please try another name, or try again later.";

    /// <summary>Sends the typed name as it is; on success the editor closes and the profile is read again.</summary>
    public void updatePlayerName()
    {
        if (RestApiManager.Instance is not { } api || !editInputName.IsAlive()) return;
        StartCoroutine(SaveName(api, editInputName.Value));
    }

    // A name the backend refuses (or never receives) leaves the editor open; without a word the save button would
    // seem to do nothing.
    private IEnumerator SaveName(RestApiManager api, string name)
    {
        yield return api.updateProfile(name, editPanel, globalVolume);
        if (editPanel.IsAlive() && editPanel.ActiveSelf && responsePanel.IsAlive())
            StartCoroutine(api.ShowResponse(responsePanel, NameNotSaved, ResponseSeconds, true));
    }

    /// <summary>An avatar choice: the profile shows it at once, and the backend is told.</summary>
    public void Avtar_References(int index)
    {
        if (RestApiManager.Instance is not { } api) return;
        if (avatarProfile.IsAlive() && AvatarPicture(api, index) is { } picture) avatarProfile.Sprite = picture;
        StartCoroutine(api.updateAvatar(index));
    }

    private static Sprite? AvatarPicture(RestApiManager api, int index)
    {
        if (index >= 0 && index < api.avatars.Length) return api.avatars[index];
        Debug.LogWarning($"There is no avatar picture {index}.");
        return null;
    }

    private static void Write(Text? label, string text)
    {
        if (label.IsAlive()) label.Value = text;
    }
}
