using System.Text.Json;

namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>
/// The refresh token of the last interactive sign-in, kept in one file readable by the user only (written to a
/// private temporary file and renamed into place), together with the provider and client it belongs to.
/// </summary>
internal sealed class KeptSignIn(string path)
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode PrivateFolder = UserOnly | UnixFileMode.UserExecute;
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
                if (!File.Exists(Path)) return null;
                var grant = JsonSerializer.Deserialize(File.ReadAllBytes(Path), KeptSignInJson.Default.Grant);
                return grant is { RefreshToken.Length: > 0 } && grant.Issuer == issuer && (clientId is null || grant.ClientId == clientId) ? grant : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                return null;
            }
        }
    }

    /// <summary>Keeps a refresh token in place of any other.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void Keep(string issuer, string clientId, string refreshToken)
    {
        lock (_gate)
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, PrivateFolder);
            var temp = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(Path)}.{Environment.ProcessId}.tmp");
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
            using (var stream = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(stream, new Grant(issuer, clientId, refreshToken), KeptSignInJson.Default.Grant);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
    }

    /// <summary>Forgets the kept token; true when there was a file to remove.</summary>
    public bool Forget()
    {
        lock (_gate)
        {
            if (!File.Exists(Path)) return false;
            File.Delete(Path);
            return true;
        }
    }
}
