namespace Marrowdice.Server.Api;

/// <summary>The address the client reached the service at, for the links and pictures the service hands out.</summary>
public static class PublicAddress
{
    public static string Of(HttpContext http, ServiceSettings settings) =>
        settings.PublicAddress.Length > 0 ? settings.PublicAddress.TrimEnd('/') : $"{http.Request.Scheme}://{http.Request.Host}";
}
