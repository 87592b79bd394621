using Marrowdice.Server.OperatorConsole;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using OtpNet;

namespace Marrowdice.Server.Tests.Console;

/// <summary>An operator at the console in a browser context of their own, with the one-time code app they set up.</summary>
public sealed class ConsoleSession(TestService service, IBrowserContext context, IPage page, string name) : IAsyncDisposable
{
    public const string NewPassword = "correct horse battery";

    public IPage Page => page;

    public string Name => name;

    /// <summary>The key the code app holds, once set up.</summary>
    public string? Secret { get; private set; }

    /// <summary>Adds an operator (as "operator add" does) and opens the console's sign-in page for them.</summary>
    public static async Task<(ConsoleSession Session, string Password)> AddOperatorAsync(TestService service, string name)
    {
        var password = await service.Services.GetRequiredService<Operators>().AddAsync(name, new Actor("test", "test"));
        var context = await (await Chromium.SharedAsync()).NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = service.OperatorAddress.ToString(),
            ViewportSize = new ViewportSize { Width = 1280, Height = 800 },
        });
        return (new ConsoleSession(service, context, await context.NewPageAsync(), name), password!);
    }

    /// <summary>The first sign-in: the one-time password, a password of one's own, the code app set up from the key shown.</summary>
    public async Task FirstSignInAsync(string password)
    {
        await SubmitPasswordAsync(password);
        await page.FillAsync("input[name=password]", NewPassword);
        await page.FillAsync("input[name=repeat]", NewPassword);
        await page.ClickAsync("button[type=submit]");
        await ShootAsync("code-setup.png");
        Secret = (await page.TextContentAsync(".key"))!.Trim();
        await SubmitCodeAsync(CodeNow());
    }

    public async Task SubmitPasswordAsync(string password)
    {
        await page.GotoAsync("/signin");
        await page.FillAsync("input[name=name]", name);
        await page.FillAsync("input[name=password]", password);
        await page.ClickAsync("button[type=submit]");
    }

    public async Task SubmitCodeAsync(string code)
    {
        await page.FillAsync("input[name=code]", code);
        await page.ClickAsync("button[type=submit]");
    }

    /// <summary>The code the app shows at the service's time.</summary>
    public string CodeNow() => new Totp(Base32Encoding.ToBytes(Secret!)).ComputeTotp(service.Clock.GetUtcNow().UtcDateTime);

    public async Task<string> TextAsync(string selector) => (await page.TextContentAsync(selector))!.Trim();

    /// <summary>Saves what the page shows when MARROWDICE_CONSOLE_SCREENSHOTS names a folder (to look at the pages).</summary>
    public async Task ShootAsync(string file)
    {
        if (Environment.GetEnvironmentVariable("MARROWDICE_CONSOLE_SCREENSHOTS") is { Length: > 0 } folder)
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = System.IO.Path.Combine(folder, file), FullPage = true });
    }

    public async ValueTask DisposeAsync() => await context.CloseAsync();
}
