namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>
    /// Signs in with an outside account's e-mail address (sent as "mobileNumber") and the provider's ID token that
    /// vouches for it ("idToken"); on success the online home opens. The body is never logged.
    /// </summary>
    public IEnumerator emailLoginApi(string mobileNumber, string? idToken) =>
        BackendRequest.Post(StaticStrings.loginApi + "sendotptomobile", [new("mobileNumber", mobileNumber), new("idToken", idToken)],
            member: false, processingLoadingPanel, null, answer =>
            {
                if (answer.Is("User Login successfully")) SessionToken.SignedIn(answer, "email login");
                else Debug.Log("else mai chla gya");
            });
}
