/*
 * Posts the two flags to "addad" with the stored token; the answer only decides what is logged, so
 * callers learn nothing of the outcome.
 */
namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>Reports an advertisement shown ("1", "0") or tapped ("0", "1"); quiet (no loading overlay), never repeated.</summary>
    public IEnumerator AddAdvertisingInfo(string show, string click) =>
        BackendRequest.Post(StaticStrings.baseURL + "addad", [new("show", show), new("click", click)], member: true,
            loadingOverlay: null, bodyLogPrefix: "", answer =>
            {
                // Any other message, or none, ends here without a log line.
                if (!answer.Is("Data added")) return;
                if (show == "1") Debug.Log("Ad shown");
                if (click == "1") Debug.Log("Ad Clicked");
            });
}
