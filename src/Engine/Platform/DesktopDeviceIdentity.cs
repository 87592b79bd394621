using System.Security.Cryptography;
using System.Text;

namespace Marrowdice.Engine.Platform;

/// <summary>
/// A stable identifier per machine and user: a salted hash of the machine id and the user name, so the raw
/// machine id never leaves the machine. Without a machine id a random one is kept in the config directory.
/// </summary>
public sealed class DesktopDeviceIdentity(string configDirectory) : IDeviceIdentity
{
    private const string Salt = "marrowdice-device-v1";
    private string? _id;

    public string DeviceId => _id ??= Compute();

    private string Compute()
    {
        var machine = ReadMachineId() ?? LocalFallback();
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes($"{Salt}\n{machine}\n{Environment.UserName}"));
        return Convert.ToHexStringLower(bytes)[..32];
    }

    private static string? ReadMachineId()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length > 0) return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private string LocalFallback()
    {
        var path = Path.Combine(configDirectory, "device-id");
        try
        {
            if (File.Exists(path)) return File.ReadAllText(path).Trim();
            Directory.CreateDirectory(configDirectory);
            var fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Environment.MachineName;
        }
    }
}
