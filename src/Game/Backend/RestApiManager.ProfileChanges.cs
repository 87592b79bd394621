using System.Globalization;

namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>Changes the player's name; on success the editor and its companion object close and the profile is read again.</summary>
    public IEnumerator updateProfile(string name, GameObject? editPanel, GameObject? globalVolume) =>
        BackendRequest.Post(StaticStrings.baseURL + "updateprofile", [new("firstName", name)], member: true,
            processingLoadingPanel, "", answer =>
            {
                if (!answer.Is("User Profile updated successfully"))
                {
                    Debug.Log("Else mai chla gya");
                    return;
                }
                playerInfo.firstName = name;
                if (editPanel.IsAlive()) editPanel.SetActive(false);
                if (globalVolume.IsAlive()) globalVolume.SetActive(false);
                StartCoroutine(getProfile());
            });

    /// <summary>Changes the player's avatar; the record follows with the next profile answer.</summary>
    public IEnumerator updateAvatar(int index) =>
        BackendRequest.Post(StaticStrings.baseURL + "updateavatar", [new("avatar", index.ToString(CultureInfo.InvariantCulture))],
            member: true, processingLoadingPanel, "", answer =>
            {
                if (!answer.Is("avatar updated successfully"))
                {
                    Debug.Log("Else mai chla gya");
                    return;
                }
                StartCoroutine(getProfile());
            });
}
