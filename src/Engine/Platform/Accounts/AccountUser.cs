namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>A signed-in account: its e-mail address, display name, and the ID token when one was asked for.</summary>
public sealed record AccountUser(string Email, string DisplayName, string? IdToken);
