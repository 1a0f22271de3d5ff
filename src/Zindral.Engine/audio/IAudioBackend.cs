namespace Zindral.Engine;

/// <summary>Plays sound clips named by their asset path; the host supplies one (or the silent one).</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice; returns a handle, or 0 when nothing plays.</summary>
    int Play(string clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
}
