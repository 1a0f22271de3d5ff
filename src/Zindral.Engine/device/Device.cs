using System.Globalization;
using System.Net.NetworkInformation;

namespace Zindral.Engine;

/// <summary>
/// Facts about the device and its services: language, a stable unique id, screen dpi, network
/// reachability, opening an address, the clipboard. Hosts set what they know (dpi, the clipboard);
/// tests may set anything.
/// </summary>
public static class Device
{
    public const string UniqueIdFileName = "device_id";
    /// <summary>Schemes <see cref="OpenUrl"/> lets through: web pages and the game's own links.</summary>
    public static readonly IReadOnlyList<string> AllowedUrlSchemes = ["http", "https", "zindral"];

    private static string? language;
    private static string? uniqueId;
    private static long reachabilityCheckedAt;
    private static bool reachabilityChecked;
    private static bool reachableCached;

    /// <summary>
    /// The user's language as a lower-case ISO 639 code ("en", "ru"): from LC_ALL, LC_MESSAGES or
    /// LANG, else the system culture. Settable (a settings choice, tests).
    /// </summary>
    public static string Language
    {
        get => language ??= DetectLanguage();
        set => language = NormalizeLanguage(value) ?? "en";
    }

    /// <summary>Screen dots per inch; the host sets the real value.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>Forces <see cref="IsNetworkReachable"/> (tests, an offline switch); null asks the system.</summary>
    public static bool? NetworkReachableOverride { get; set; }

    /// <summary>Asks the system whether a network is up; tests replace it to count or script the answers.</summary>
    internal static Func<bool> NetworkProbe { get; set; } = AnyNetworkUp;

    /// <summary>True when some network other than loopback is up (or as forced).</summary>
    public static bool IsNetworkReachable
    {
        get
        {
            if (NetworkReachableOverride is { } forced) return forced;
            // Asking the system costs a little: at most once a second.
            var now = Environment.TickCount64;
            if (reachabilityChecked && now - reachabilityCheckedAt < 1000) return reachableCached;
            reachabilityChecked = true;
            reachabilityCheckedAt = now;
            return reachableCached = NetworkProbe();
        }
    }

    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public static IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    /// <summary>
    /// An id of this installation, made once and kept in the config directory ("device_id"); the same
    /// on every run. When it cannot be stored it still stays the same for this run.
    /// </summary>
    public static string UniqueId => uniqueId ??= LoadOrCreateUniqueId();

    /// <summary>True for an absolute http, https or zindral address.</summary>
    public static bool IsUrlAllowed(string? url, out Uri? parsed)
    {
        parsed = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        foreach (var s in AllowedUrlSchemes)
        {
            if (!string.Equals(uri.Scheme, s, StringComparison.OrdinalIgnoreCase)) continue;
            parsed = uri;
            return true;
        }
        return false;
    }

    /// <summary>Opens a web address or a game link; other schemes (file:, javascript:, ...) are refused and logged.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsUrlAllowed(url, out var uri))
        {
            Log.Warning($"refused to open an address that is not http, https or zindral: {url}");
            return false;
        }
        return UrlOpener.Open(uri!);
    }

    /// <summary>Back to detection and defaults (tests).</summary>
    public static void Reset()
    {
        language = null;
        uniqueId = null;
        Dpi = 96f;
        NetworkReachableOverride = null;
        reachabilityChecked = false;
        NetworkProbe = AnyNetworkUp;
        Clipboard = new MemoryClipboard();
        UrlOpener = new SystemUrlOpener();
    }

    // ---- language ----

    private static string DetectLanguage()
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(value)) continue;
            return NormalizeLanguage(value) ?? "en";
        }
        var culture = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return NormalizeLanguage(culture) ?? "en";
    }

    /// <summary>"ru_RU.UTF-8", "ru-RU", "RU" → "ru"; "C", "POSIX" → "en"; nonsense → null.</summary>
    internal static string? NormalizeLanguage(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var v = value.Trim();
        if (v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) return "en";
        var end = v.IndexOfAny(['_', '-', '.', '@']);
        var code = (end < 0 ? v : v[..end]).ToLowerInvariant();
        if (code.Length is < 2 or > 3) return null;
        foreach (var ch in code)
            if (ch is < 'a' or > 'z') return null;
        return code == "iv" ? "en" : code; // "iv": the invariant culture
    }

    // ---- network ----

    private static bool AnyNetworkUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                // Linux reports many working virtual links (tun, ppp) as "unknown" rather than "up".
                if (nic.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown) return true;
            }
            return false;
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"could not list network interfaces ({e.Message}); assuming a network");
            return true;
        }
    }

    // ---- unique id ----

    private static string LoadOrCreateUniqueId()
    {
        var path = Path.Combine(AppDirectories.Config, UniqueIdFileName);
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length < 256)
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsValidId(stored)) return stored;
                Log.Warning($"the device id in {path} is malformed; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not read the device id from {path}: {e.Message}");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not store the device id in {path} ({e.Message}); it holds for this run only");
        }
        return id;
    }

    private static bool IsValidId(string s)
    {
        if (s.Length != 32) return false;
        foreach (var ch in s)
            if (!char.IsAsciiHexDigitLower(ch)) return false;
        return true;
    }
}
