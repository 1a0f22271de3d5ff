namespace Zindral.Engine;

/// <summary>Hands an address to the system (browser, or the app registered for its scheme).</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address already checked by <see cref="Device.OpenUrl"/>; false when it could not.</summary>
    bool Open(Uri url);
}
