using Marrowdice.Engine.Web;

namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>Downloads a picture (no token, no extra headers) into an image; a failure leaves the image as it was.</summary>
    public IEnumerator DownloadAndApplyImage(string url, Image targetImage)
    {
        var request = WebRequest.GetPicture(url);
        yield return request.Send();
        if (request.Result != WebResult.Success)
        {
            Debug.LogError(request.Error);
            yield break;
        }
        if (targetImage.IsAlive()) targetImage.Sprite = request.Picture;
    }
}
