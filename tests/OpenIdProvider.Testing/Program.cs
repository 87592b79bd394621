/*
 * Starts the provider from command-line options, prints its issuer, client and account, and serves
 * until stopped.
 */
using Marrowdice.OpenIdProvider.Testing;
using Microsoft.Extensions.Configuration;

// Runs the tests' provider by hand: --port 5800 --client-id marrowdice-desktop --email asha@example.com --name Asha
var options = new ConfigurationBuilder().AddCommandLine(args).Build();
// A missing or unreadable port becomes 0, which picks a free one.
await using var provider = await LoopbackOpenIdProvider.StartAsync(options["client-id"] ?? "marrowdice-desktop",
    int.TryParse(options["port"], out var port) ? port : 0);
// The subject follows the e-mail, so another address is another person.
provider.Account = new ProviderAccount("sub-" + (options["email"] ?? "asha@example.com"), options["email"] ?? ProviderAccount.Asha.Email,
    options["name"] ?? ProviderAccount.Asha.Name);
Console.WriteLine($"issuer {provider.Issuer} client {provider.ClientId} account {provider.Account.Email}");
await provider.WaitForShutdownAsync();
