using System.Text.Json;
using Marrowdice.Engine.Storage;

namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>
/// The refresh token of the last interactive sign-in, kept in one file readable by the user only (written whole
/// through a temporary file), together with the provider and client it belongs to.
/// </summary>
internal sealed class KeptSignIn(string path)
{
    private const long MaxBytes = 64 * 1024;
    private readonly Lock _gate = new();

    /// <summary>A kept refresh token and the provider and client it was issued to.</summary>
    public sealed record Grant(string Issuer, string ClientId, string RefreshToken);

    public string Path { get; } = path;

    /// <summary>The grant kept for this provider and client (any client when none is named), or none.</summary>
    public Grant? Read(string issuer, string? clientId)
    {
        lock (_gate)
        {
            try
            {
                // A FIFO or a link to a device in its place would hold the sign-in for ever.
                if (KeptFile.Read(Path, MaxBytes) is not { } bytes) return null;
                var grant = JsonSerializer.Deserialize(bytes, KeptSignInJson.Default.Grant);
                return grant is { RefreshToken.Length: > 0 } && grant.Issuer == issuer && (clientId is null || grant.ClientId == clientId) ? grant : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                return null;
            }
        }
    }

    /// <summary>Keeps a refresh token in place of any other.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void Keep(string issuer, string clientId, string refreshToken)
    {
        lock (_gate) AtomicFile.WritePrivate(Path, JsonSerializer.SerializeToUtf8Bytes(new Grant(issuer, clientId, refreshToken), KeptSignInJson.Default.Grant));
    }

    /// <summary>Forgets the kept token.</summary>
    public void Forget()
    {
        // Deleting in a folder that does not exist would throw, though there is nothing to forget.
        lock (_gate)
            if (File.Exists(Path)) File.Delete(Path);
    }
}
