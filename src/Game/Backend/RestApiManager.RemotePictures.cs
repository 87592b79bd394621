using Marrowdice.Engine.Web;

namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>
    /// Downloads a picture (no token, no extra headers) into an image; a failure, or an address the picture rule
    /// refuses, leaves the image as it was.
    /// </summary>
    public IEnumerator DownloadAndApplyImage(string url, Image targetImage)
    {
        if (PictureRefusal(url) is { } why)
        {
            Debug.LogWarning($"The picture at '{(url.Length > 200 ? url[..200] + "…" : url)}' is not fetched: {why}");
            yield break;
        }
        var request = WebRequest.GetPicture(url);
        yield return request.Send();
        if (request.Result != WebResult.Success)
        {
            Debug.LogError(request.Error);
            yield break;
        }
        if (targetImage.IsAlive()) targetImage.Sprite = request.Picture;
    }

    /// <summary>
    /// Why a picture address is refused; none when it may be fetched. Pictures come from the backend's own host or
    /// from a host the picture-hosts setting names, over http or https, and never from this machine, a private
    /// network or a link-local address unless the backend itself is on one: the home configuration must not make the
    /// game knock on the doors of the player's own network.
    /// </summary>
    public static string? PictureRefusal(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return "it is not an http or https address.";
        var backend = new Uri(StaticStrings.backendRoot);
        var listed = GameSettings.Get(GameSettings.PictureHosts).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (!string.Equals(uri.IdnHost, backend.IdnHost, StringComparison.OrdinalIgnoreCase)
            && !listed.Contains(uri.IdnHost, StringComparer.OrdinalIgnoreCase))
            return $"its host is neither the backend's ({backend.IdnHost}) nor one of {GameSettings.PictureHosts}.";
        if (LocalAddress.IsNonPublic(url) && !LocalAddress.IsNonPublic(StaticStrings.backendRoot))
            return "it points into a local network, and the backend is not on one.";
        return null;
    }
}
