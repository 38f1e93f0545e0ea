using System.Security.Cryptography;
using System.Text;

namespace Mengbao.Engine.Platform;

/// <summary>
/// The desktop device id: the machine id (/etc/machine-id) hashed with an application salt and the
/// profile, so the raw machine id never leaves the machine and each profile is its own device; where
/// there is no machine id, a random id kept in the data directory.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private const string Salt = "mengbao-desktop-device";
    private const string IdFileName = "device-id";
    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public DesktopDeviceInfo(string dataDirectory, string profile, IEnumerable<string>? machineIdFiles = null)
    {
        var machineId = ReadMachineId(machineIdFiles ?? MachineIdFiles);
        DeviceId = machineId != null ? Hash(machineId, profile) : StoredRandomId(dataDirectory);
    }

    public string DeviceId { get; }

    public bool IsIOS => false;

    private static string? ReadMachineId(IEnumerable<string> files)
    {
        foreach (var f in files)
        {
            try
            {
                if (!File.Exists(f)) continue;
                var id = File.ReadAllText(f).Trim();
                if (id.Length > 0) return id;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    private static string Hash(string machineId, string profile)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes($"{Salt}\n{machineId}\n{profile}"));
        return Convert.ToHexStringLower(bytes.AsSpan(0, 16));
    }

    private static string StoredRandomId(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, IdFileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length == 32 && stored.All(char.IsAsciiHexDigitLower)) return stored;
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Directory.CreateDirectory(dataDirectory);
        var temp = path + ".tmp";
        File.WriteAllText(temp, id);
        File.Move(temp, path, overwrite: true);
        return id;
    }
}
