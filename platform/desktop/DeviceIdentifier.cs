using System.Security.Cryptography;
using System.Text;

namespace PivraPlatform;

/// <summary>
/// A stable identifier of this machine: the SHA-1 of the system's machine id (or, where there is
/// none, of the machine name), as 40 lowercase hex digits. The raw machine id is never handed out.
/// </summary>
public static class DeviceIdentifier
{
    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];
    private static readonly Lazy<string> Cached = new(() => Of(ReadMachineId() ?? Environment.MachineName));

    public static string Value => Cached.Value;

    internal static string Of(string machineId) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes("pivra-device:" + machineId)));

    private static string? ReadMachineId()
    {
        foreach (var file in MachineIdFiles)
        {
            try
            {
                var id = File.ReadAllText(file).Trim();
                if (id.Length > 0) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
