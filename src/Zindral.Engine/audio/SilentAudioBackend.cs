namespace Zindral.Engine;

/// <summary>No sound device: every voice is silent, but playback state is tracked for the game's logic.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly HashSet<int> playing = new();
    private int next;

    public int Play(string clip, float volume, bool loop)
    {
        var id = ++next;
        playing.Add(id);
        return id;
    }

    public void Stop(int voice) => playing.Remove(voice);
    public void Pause(int voice) => playing.Remove(voice);
    public void Resume(int voice) => playing.Add(voice);
    public bool IsPlaying(int voice) => playing.Contains(voice);
    public void SetVolume(int voice, float volume) { }
}
