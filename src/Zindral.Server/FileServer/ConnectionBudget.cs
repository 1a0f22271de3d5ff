namespace Zindral.Server.FileServer;

/// <summary>
/// The connection caps the doors actually use: the configured ones, scaled down when together
/// they would need more descriptors than the process may open. An HTTP connection can hold two
/// (the socket and the file it sends), an FTP session three (control, passive listener, data);
/// some are kept for uploads, logs and the room service.
/// </summary>
public readonly record struct ConnectionBudget(int Http, int Ftp)
{
    /// <summary>One address gets at most a quarter of a door, so that a few others always find room.</summary>
    public static int PerAddress(int doorCap, int configured) => Math.Clamp(doorCap / 4, 1, Math.Max(1, configured));

    public const int ReservedDescriptors = 64;
    public const int DescriptorsPerHttpConnection = 2;
    public const int DescriptorsPerFtpSession = 3;

    public static ConnectionBudget For(FileServerSettings settings, long? descriptorLimit)
    {
        int http = Math.Max(1, settings.MaxHttpConnections);
        int ftp = Math.Max(1, settings.MaxFtpConnections);
        if (descriptorLimit is not { } limit) return new ConnectionBudget(http, ftp);
        long usable = Math.Max(DescriptorsPerHttpConnection + DescriptorsPerFtpSession, limit - ReservedDescriptors);
        long wanted = (long)http * DescriptorsPerHttpConnection + (long)ftp * DescriptorsPerFtpSession;
        if (wanted <= usable) return new ConnectionBudget(http, ftp);
        double scale = usable / (double)wanted;
        return new ConnectionBudget(Math.Max(1, (int)(http * scale)), Math.Max(1, (int)(ftp * scale)));
    }
}
