using System.Globalization;

namespace Marrowdice.Server.Api;

/// <summary>The date label the client shows as it comes: "2026-12-24 10:38" in UTC.</summary>
public static class Dates
{
    public static string Label(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
