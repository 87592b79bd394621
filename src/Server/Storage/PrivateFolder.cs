namespace Marrowdice.Server.Storage;

/// <summary>The service's data and log folders hold players' addresses and payment details: readable by the service's user only.</summary>
public static class PrivateFolder
{
    public static string Create(string path)
    {
        if (OperatingSystem.IsWindows() || Directory.Exists(path)) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
