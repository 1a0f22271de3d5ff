/*
 * Plays named sound clips and hands out integer voice ids for controlling them. Play takes the
 * loaded effect from Clip, starts an instance of it and files that under a new id, which the other
 * calls look up; an unknown id does nothing. Voices that have ended are disposed at the next Play.
 * When loading or playing shows that the device is gone, GoSilent releases everything and sets the
 * silent field, which the playback methods check first and forward to from then on.
 */
using Microsoft.Xna.Framework.Audio;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Plays WAV clips from assets/sounds through MonoGame (OpenAL). Clips load on first use and stay
/// cached; a missing or unreadable clip is logged once and plays nothing. Without a sound device
/// <see cref="CreateOrSilent"/> hands out the engine's silent backend instead; a device lost later
/// turns this backend silent too.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    public const string SoundsFolder = "sounds";
    public const string ClipExtension = ".wav";

    /// <summary>
    /// A null value records a clip that was missing or unreadable, so it is neither searched for
    /// nor logged again.
    /// </summary>
    private readonly Dictionary<string, SoundEffect?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SoundEffectInstance> voices = new();
    /// <summary>
    /// Scratch list for ForgetFinishedVoices, reused between calls and left empty after each.
    /// </summary>
    private readonly List<int> finished = new();
    private SilentAudioBackend? silent;
    private bool playLimitLogged;
    private int nextVoice;

    private MonoGameAudioBackend() { }

    /// <summary>A backend over the sound device, or the silent one when there is no device.</summary>
    public static IAudioBackend CreateOrSilent()
    {
        try
        {
            // MonoGame opens the device on the first sound it makes: find out now, once.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new MonoGameAudioBackend();
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            Log.Warning($"no sound device ({e.GetType().Name}): the game runs silent");
            return new SilentAudioBackend();
        }
    }

    /// <summary>The file a clip name refers to: under assets/sounds, or under assets; ".wav" when it has no extension.</summary>
    public static string? ResolveClip(string clip)
    {
        // "door" becomes "door.wav", but a dot in the name counts as an extension: "step.01" is
        // looked up exactly as written.
        var name = Path.HasExtension(clip) ? clip : clip + ClipExtension;
        var inSounds = AssetPaths.Combine(SoundsFolder, name);
        if (File.Exists(inSounds)) return inSounds;
        var inAssets = AssetPaths.Combine(name);
        return File.Exists(inAssets) ? inAssets : null;
    }

    public int Play(string clip, float volume, bool loop)
    {
        if (silent != null) return silent.Play(clip, volume, loop);
        ForgetFinishedVoices();
        var effect = Clip(clip);
        // Also reached when Clip has just gone silent: this call returns 0, and the next one goes
        // to the silent backend.
        if (effect == null) return 0;
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            // Ids start at 1, keeping 0 for "nothing was played". The id is taken only after the
            // instance has started, so a dropped sound uses none up.
            var id = ++nextVoice;
            voices[id] = instance;
            return id;
        }
        catch (InstancePlayLimitException)
        {
            if (!playLimitLogged) Log.Warning($"too many sounds at once: '{clip}' and later ones are dropped while the limit holds");
            playLimitLogged = true;
            return 0;
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            GoSilent(e);
            // GoSilent has set the field, so the same request is repeated there and the caller
            // gets that backend's id.
            return silent!.Play(clip, volume, loop);
        }
    }

    public void Stop(int voice)
    {
        if (silent != null) { silent.Stop(voice); return; }
        if (!voices.Remove(voice, out var instance)) return;
        instance.Stop();
        instance.Dispose();
    }

    public void Pause(int voice)
    {
        if (silent != null) silent.Pause(voice);
        else if (voices.TryGetValue(voice, out var instance)) instance.Pause();
    }

    public void Resume(int voice)
    {
        // The Paused check keeps this from acting on a voice that has already stopped.
        if (silent != null) silent.Resume(voice);
        else if (voices.TryGetValue(voice, out var instance) && instance.State == SoundState.Paused) instance.Resume();
    }

    public bool IsPlaying(int voice)
    {
        if (silent != null) return silent.IsPlaying(voice);
        // A paused voice answers false here, although it is still held and can be resumed.
        return voices.TryGetValue(voice, out var instance) && instance.State == SoundState.Playing;
    }

    public void SetVolume(int voice, float volume)
    {
        if (silent != null) silent.SetVolume(voice, volume);
        else if (voices.TryGetValue(voice, out var instance)) instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Dispose()
    {
        // Instances go before the effects they were created from. Clearing both dictionaries makes
        // a second call harmless, which matters because GoSilent calls this too.
        foreach (var instance in voices.Values) instance.Dispose();
        voices.Clear();
        foreach (var effect in clips.Values) effect?.Dispose();
        clips.Clear();
    }

    private SoundEffect? Clip(string clip)
    {
        if (clips.TryGetValue(clip, out var cached)) return cached;
        SoundEffect? effect = null;
        var path = ResolveClip(clip);
        if (path == null)
        {
            Log.Warning($"sound '{clip}' not found under {AssetPaths.Combine(SoundsFolder)}: it plays nothing");
        }
        else
        {
            try
            {
                using var stream = File.OpenRead(path);
                effect = SoundEffect.FromStream(stream);
            }
            catch (Exception e) when (IsNoDevice(e))
            {
                GoSilent(e);
                // Returns before the cache line below, so a lost device is not recorded as a bad
                // clip.
                return null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"sound '{clip}' could not be read from {path}: {e.Message}");
            }
        }
        clips[clip] = effect;
        return effect;
    }

    private void ForgetFinishedVoices()
    {
        // Ids are gathered first so the dictionary is not changed while it is being walked. Paused
        // voices are not Stopped and therefore stay.
        foreach (var (id, instance) in voices)
            if (instance.State == SoundState.Stopped) finished.Add(id);
        foreach (var id in finished)
        {
            voices.Remove(id, out var instance);
            instance?.Dispose();
        }
        finished.Clear();
    }

    private void GoSilent(Exception e)
    {
        Log.Warning($"the sound device went away ({e.GetType().Name}): the game runs silent");
        silent = new SilentAudioBackend();
        Dispose();
    }

    /// <summary>
    /// A failure inside a static constructor arrives wrapped in TypeInitializationException, so its
    /// direct inner exception is checked as well.
    /// </summary>
    private static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException
        || e is TypeInitializationException { InnerException: NoAudioHardwareException or DllNotFoundException };
}
