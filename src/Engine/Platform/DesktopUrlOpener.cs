using System.Diagnostics;

namespace Marrowdice.Engine.Platform;

/// <summary>
/// Opens web and mail addresses (and the app's own link schemes) with xdg-open, passing the address as one
/// argument and never through a shell; other schemes are refused.
/// </summary>
public sealed class DesktopUrlOpener(IEnumerable<string> extraSchemes) : IUrlOpener
{
    private readonly string[] _allowedSchemes = ["http", "https", "mailto", .. extraSchemes];

    public bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !_allowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            Debug.LogWarning($"Not opening '{address}': not a web, mail or sign-in address.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"Could not open '{address}': {e.Message}");
            return false;
        }
    }
}
