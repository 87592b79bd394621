/*
 * Serves fixed HTML pages and embedded PNG pictures, mapped on the app itself and not through
 * Routes.Member. HomeApi builds its links from these same paths, so a changed route must be
 * changed there too.
 */
using System.Net;

namespace Marrowdice.Server.Pages;

/// <summary>The pages the home configuration links to (terms, privacy, store, social) and the advertisement pictures.</summary>
public static class PagesApi
{
    /// <summary>
    /// HomeApi lists this many pictures, so raising it to 4 also needs an embedded ad-4.png.
    /// </summary>
    public const int AdvertisementCount = 3;

    /// <summary>
    /// The first valid picture request loads all of them, and they stay in memory. Lazy also keeps
    /// an exception, so one missing picture fails each later request until a restart.
    /// </summary>
    private static readonly Lazy<byte[][]> Pictures = new(() => [.. Enumerable.Range(1, AdvertisementCount).Select(Picture)]);

    public static void MapPages(this IEndpointRouteBuilder app)
    {
        app.MapGet("/legal/terms", () => Page("Terms and conditions",
            "Marrowdice is a game of skill and chance played for play money on this service. By playing you agree to play fairly, to keep one account per person and not to use software that plays for you."));
        app.MapGet("/legal/privacy", () => Page("Privacy policy",
            "This service keeps your display name, your avatar, a hash of your device identifier or your verified e-mail address, your matches, your wallet and your withdrawal requests. It shares nothing with anybody."));
        app.MapGet("/store/marrowdice", () => Page("Marrowdice", "Marrowdice: Ludo for the desktop, with pass-and-play, computer seats and cash matches."));
        app.MapGet("/social", () => Page("Marrowdice players", "News and tournaments for Marrowdice players appear here."));
        // A number outside the range, such as 0, gets a 404 before it can index the array; picture
        // 1 is at index 0.
        app.MapGet("/assets/ad-{number:int}.png", (int number) => number is >= 1 and <= AdvertisementCount
            ? Results.Bytes(Pictures.Value[number - 1], "image/png")
            : Results.NotFound());
    }

    // The pictures ship inside the service, so a fresh install serves them with no files of its own.
    private static byte[] Picture(int number)
    {
        using var stream = typeof(PagesApi).Assembly.GetManifestResourceStream($"ad-{number}.png")
            ?? throw new InvalidOperationException($"The service was built without its advertisement picture {number}.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>
    /// Encodes both arguments, so callers pass plain text and any markup in it would show as
    /// characters.
    /// </summary>
    private static IResult Page(string title, string text) => Results.Content(
        $"<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>{WebUtility.HtmlEncode(title)}</title></head>" +
        $"<body><h1>{WebUtility.HtmlEncode(title)}</h1><p>{WebUtility.HtmlEncode(text)}</p></body></html>", "text/html; charset=utf-8");
}
