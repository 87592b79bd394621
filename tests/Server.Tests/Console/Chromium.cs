using Microsoft.Playwright;

namespace Marrowdice.Server.Tests.Console;

/// <summary>
/// Debian's chromium (package "chromium"), driven by Playwright with the browser's path given: Playwright downloads no
/// browser of its own. One headless browser for the whole test process; each test takes a context of its own.
/// </summary>
public static class Chromium
{
    public const string Path = "/usr/bin/chromium";
    private static readonly Lazy<Task<IBrowser>> Shared = new(StartAsync);

    public static Task<IBrowser> SharedAsync() => Shared.Value;

    private static async Task<IBrowser> StartAsync()
    {
        if (!File.Exists(Path)) throw new InvalidOperationException($"{Path} is missing (Debian: apt-get install chromium; scripts/system-packages.sh names it).");
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Path, Headless = true });
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            browser.CloseAsync().GetAwaiter().GetResult();
            playwright.Dispose();
        };
        return browser;
    }
}
