using Marrowdice.Engine.Web;
using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Ads.House;

/// <summary>
/// The house network's own canvas: drawn above every scene and taking the pointer first, kept across scene loads,
/// so an advertisement covers a scene change behind it. Its routines (picture downloads, close delays) live here too.
/// </summary>
public sealed class HouseAdLayer : Behaviour
{
    /// <summary>Above every scene's canvases and their overlays.</summary>
    public const int SortOrder = 1000;

    /// <summary>Creates the layer at the root, kept across scene loads.</summary>
    public static HouseAdLayer Create()
    {
        // Not named "Canvas": find-by-name looks at kept objects first, and every scene's own "Canvas" must win.
        var root = Ui.Canvas("HouseAds", SortOrder);
        DontDestroyOnLoad(root);
        return root.AddComponent<HouseAdLayer>();
    }

    /// <summary>Gets a creative's picture: drawn by code, or downloaded from its address when it has one.</summary>
    public void LoadPicture(HouseCreative creative, Action<Sprite> loaded, Action<AdError> failed)
    {
        if (creative.PictureUrl is null) loaded(creative.Picture());
        else StartCoroutine(Download(creative.PictureUrl, loaded, failed));
    }

    private static IEnumerator Download(string url, Action<Sprite> loaded, Action<AdError> failed)
    {
        var request = WebRequest.GetPicture(url);
        yield return request.Send();
        if (request.Result == WebResult.Success && request.Picture is { } picture)
        {
            loaded(picture);
            yield break;
        }
        Debug.LogWarning($"House ad picture {url} could not be loaded: {request.Error}");
        failed(new AdError(AdErrorCode.PictureFailed, request.Error));
    }
}
