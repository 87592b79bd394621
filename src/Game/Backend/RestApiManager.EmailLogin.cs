namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>Signs in with an outside account's e-mail address (sent as "mobileNumber"); on success the online home opens.</summary>
    public IEnumerator emailLoginApi(string mobileNumber) =>
        BackendRequest.Post(StaticStrings.loginApi + "sendotptomobile", [new("mobileNumber", mobileNumber)], member: false,
            processingLoadingPanel, null, answer =>
            {
                if (answer.Is("User Login successfully")) SessionToken.SignedIn(answer, "email login");
                else Debug.Log("else mai chla gya");
            });
}
