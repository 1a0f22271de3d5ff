namespace Zindral.Server.FileServer;

/// <summary>
/// The connection caps the doors actually use: the configured ones, scaled down when together
/// they would need more descriptors than the process has left. What is left is the limit less
/// what the process already holds when the doors are set up (the runtime keeps every loaded
/// assembly's file open: a couple of hundred descriptors) and a reserve for what it opens later.
/// An HTTP connection can hold two (the socket and the file it sends), an FTP session three
/// (control, passive listener, data). The reserve covers what the process opens after the budget
/// is drawn: the assemblies the doors load as they start and the catalog and first requests load
/// later (about 130 descriptors, two per assembly), uploads, logs, the room service and the
/// catalog's database files (a few per pooled connection). A process that runs out of descriptors
/// while the runtime loads an assembly dies ("Out of memory."), so the reserve errs high.
/// </summary>
public readonly record struct ConnectionBudget(int Http, int Ftp)
{
    /// <summary>One address gets at most a quarter of a door, so that a few others always find room.</summary>
    public static int PerAddress(int doorCap, int configured) => Math.Clamp(doorCap / 4, 1, Math.Max(1, configured));

    public const int ReservedDescriptors = 224;
    public const int DescriptorsPerHttpConnection = 2;
    public const int DescriptorsPerFtpSession = 3;

    /// <summary>
    /// Kestrel's own connection limit: above the door's cap by one address's share, for the
    /// connections that our per-address refusal is about to close (a socket each, no file).
    /// </summary>
    public int HttpBackstop => Http + BackstopMargin(Http);

    public static ConnectionBudget For(FileServerSettings settings, long? descriptorLimit, int? descriptorsInUse = null)
    {
        int http = Math.Max(1, settings.MaxHttpConnections);
        int ftp = Math.Max(1, settings.MaxFtpConnections);
        if (descriptorLimit is not { } limit) return new ConnectionBudget(http, ftp);
        long usable = Math.Max(HttpDescriptors(1) + DescriptorsPerFtpSession, limit - (descriptorsInUse ?? 0) - ReservedDescriptors);
        long wanted = HttpDescriptors(http) + (long)ftp * DescriptorsPerFtpSession;
        if (wanted <= usable) return new ConnectionBudget(http, ftp);
        double scale = usable / (double)wanted;
        return new ConnectionBudget(Math.Max(1, (int)(http * scale)), Math.Max(1, (int)(ftp * scale)));
    }

    private static int BackstopMargin(int http) => Math.Max(1, http / 4);

    private static long HttpDescriptors(int http) => (long)http * DescriptorsPerHttpConnection + BackstopMargin(http);
}
