namespace Zindral.Engine;

/// <summary>
/// A text that stays the same for this device across runs: the system's machine id where there is
/// one, else the machine and user names. Not a secret; it only seeds defaults such as a nickname.
/// </summary>
public static class DeviceIdentity
{
    private static string? cached;

    /// <summary>Hosts and tests may replace it.</summary>
    public static string UniqueIdentifier
    {
        get => cached ??= Read();
        set => cached = value;
    }

    private static string Read()
    {
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"device id file {file} can't be read: {e.Message}");
            }
        }
        return Environment.MachineName + "/" + Environment.UserName;
    }

    /// <summary>FNV-1a over the UTF-8 bytes as a signed 32-bit number: the same on every run and platform.</summary>
    public static int StableHash(string text)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (var b in System.Text.Encoding.UTF8.GetBytes(text))
            {
                hash ^= b;
                hash *= 16777619;
            }
            return (int)hash;
        }
    }
}
