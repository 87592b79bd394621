using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Platform;
using Marrowdice.Engine.Platform.Accounts;
using Marrowdice.OpenIdProvider.Testing;
using Microsoft.Extensions.Time.Testing;

namespace Marrowdice.Engine.Tests.Platform.Accounts;

/// <summary>
/// The desktop account sign-in on a headless world, against the tests' provider on the loopback address, with a
/// config folder of its own and a manual clock for the browser wait. The test plays the browser: it opens the
/// address the platform's opener was given, and the provider's automatic consent sends it back to the app.
/// </summary>
internal sealed class SignInRig : IDisposable
{
    private static readonly HttpClient Browser = new();

    public SignInRig(string? issuer = null, TimeSpan? webTimeout = null)
    {
        Provider = LoopbackOpenIdProvider.StartAsync().GetAwaiter().GetResult();
        Host = new HeadlessHost(new WorldOptions
        {
            Platform = Platform,
            Log = new Logger().AddSink(Log),
            Web = new Web.WebClient(webTimeout ?? TimeSpan.FromSeconds(20)),
        });
        Client = NewClient(issuer ?? Provider.Issuer);
    }

    public LoopbackOpenIdProvider Provider { get; }
    public HeadlessHost Host { get; }
    public FakePlatform Platform { get; } = new();
    public LogCapture Log { get; } = new();
    public FakeTimeProvider Time { get; } = new(DateTimeOffset.UtcNow);
    public string ConfigFolder { get; } = Path.Combine(Path.GetTempPath(), $"md-signin-{Guid.NewGuid():N}");
    public DesktopAccountSignIn Client { get; private set; }

    /// <summary>A fresh client over the same folder, as the next run of the app would have.</summary>
    public DesktopAccountSignIn NewClient(string issuer)
    {
        Client = new DesktopAccountSignIn(issuer, Platform, ConfigFolder, Time)
        {
            Configuration = new AccountSignInConfiguration(Provider.ClientId) { RequestIdToken = true, RequestEmail = true },
        };
        return Client;
    }

    /// <summary>Starts an interactive sign-in and runs the frame that opens the provider's page.</summary>
    public Task<AccountUser> StartSignIn()
    {
        var task = Client.SignIn();
        Host.Frame();
        return task;
    }

    /// <summary>The provider's page address the opener got last.</summary>
    public Uri OpenedPage => new(Assert.IsType<string>(Platform.Opened.LastOrDefault(), exactMatch: true));

    /// <summary>Visits an address as the browser does, following redirects; returns the last page's status and text.</summary>
    public static (int Status, string Text) Visit(Uri address)
    {
        using var response = Browser.GetAsync(address).GetAwaiter().GetResult();
        return ((int)response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>Plays the browser on the opened page, then runs the frame that sees the result.</summary>
    public (int Status, string Text) Consent()
    {
        var page = Visit(OpenedPage);
        Host.Frame();
        return page;
    }

    /// <summary>A full interactive sign-in; the account it gave.</summary>
    public AccountUser SignInFully()
    {
        var task = StartSignIn();
        Consent();
        return Done(task);
    }

    /// <summary>The account of a sign-in that has succeeded.</summary>
    public static AccountUser Done(Task<AccountUser> task)
    {
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? task.Status.ToString());
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs the frame in which a provider exchange started now is answered; the operation's result.</summary>
    public T Finish<T>(Task<T> task)
    {
        Finish((Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs the frame in which a provider exchange started now is answered; rethrows its failure.</summary>
    public void Finish(Task task)
    {
        Host.Frame();
        Assert.True(task.IsCompleted, "the operation should end in the frame after its exchange");
        task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Host.Dispose();
        Provider.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (Directory.Exists(ConfigFolder)) Directory.Delete(ConfigFolder, recursive: true);
    }
}
