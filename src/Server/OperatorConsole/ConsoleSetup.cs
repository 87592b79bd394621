using Marrowdice.Server.Operations;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Mvc.ApplicationParts;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>The operator console: Razor Pages rendered on the server, its sign-in, and its style sheet.</summary>
public static class ConsoleSetup
{
    public static void AddOperatorConsole(this IServiceCollection services, ServiceSettings settings)
    {
        services.AddSingleton<Operators>();
        services.AddSingleton<OperatorSessions>();
        services.AddSingleton<SignInLimits>();
        services.AddSingleton<ConsoleQueries>();
        // Cookies and form tokens are sealed with keys kept beside the data, so a restart keeps operators signed in.
        services.AddDataProtection().SetApplicationName("marrowdice-server")
            .PersistKeysToFileSystem(new DirectoryInfo(PrivateFolder.Secure(Path.Combine(settings.DataFolder, "console-keys"))));
        services.AddAntiforgery(forms =>
        {
            forms.Cookie.Name = "marrowdice-operator-form";
            forms.Cookie.SameSite = SameSiteMode.Strict;
            forms.Cookie.SecurePolicy = Microsoft.AspNetCore.Http.CookieSecurePolicy.SameAsRequest;
        });
        ConsoleAuth.Add(services);
        var ours = typeof(ConsoleSetup).Assembly;
        services.AddRazorPages(pages => pages.RootDirectory = "/OperatorConsole/Pages")
            .ConfigureApplicationPartManager(parts =>
            {
                // The pages are compiled into this assembly, which is not the entry assembly when tests host the service.
                if (parts.ApplicationParts.OfType<AssemblyPart>().Any(p => p.Assembly == ours)) return;
                foreach (var part in ApplicationPartFactory.GetApplicationPartFactory(ours).GetApplicationParts(ours)) parts.ApplicationParts.Add(part);
            });
    }

    public static void MapOperatorConsole(this WebApplication app)
    {
        OperatorOnly.For(app.MapRazorPages());
        OperatorOnly.For(app.MapGet("/console.css", () => Results.Bytes(Stylesheet.Value, "text/css; charset=utf-8")));
    }

    private static readonly Lazy<byte[]> Stylesheet = new(() =>
    {
        using var stream = typeof(ConsoleSetup).Assembly.GetManifestResourceStream("console.css")!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    });
}
