namespace Zindral.Engine;

/// <summary>A sound on a scene object: play, stop, pause and resume a clip (a path under assets/sounds).</summary>
public sealed class AudioSource : Component
{
    private int voice;
    private bool paused;

    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Counts plays, so tests and tools can tell that a sound was asked for.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => voice != 0 && Audio.Backend.IsPlaying(voice);
    public bool IsPaused => paused;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (voice != 0) Audio.Backend.Stop(voice);
        paused = false;
        PlayCount++;
        voice = string.IsNullOrEmpty(Clip) ? 0 : Audio.Backend.Play(Clip, Volume, Loop);
    }

    public void Stop()
    {
        if (voice != 0) Audio.Backend.Stop(voice);
        voice = 0;
        paused = false;
    }

    /// <summary>Pauses where it is; <see cref="UnPause"/> resumes from there.</summary>
    public void Pause()
    {
        if (voice == 0 || paused) return;
        Audio.Backend.Pause(voice);
        paused = true;
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (voice != 0) Audio.Backend.Resume(voice);
        else Play();
    }

    protected internal override void OnDestroy() => Stop();
}
