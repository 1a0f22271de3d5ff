namespace Zindral.Engine;

/// <summary>The app's audio output; the host installs its backend at start-up.</summary>
public static class Audio
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();
}
