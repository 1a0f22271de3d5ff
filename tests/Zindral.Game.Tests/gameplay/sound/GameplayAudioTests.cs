/*
 * Checks which SoundController plays a game sound when two are alive: one in the test scene and
 * one moved to the persistent scene. The host's setup callback creates both, and the tests tell
 * them apart by the play counts of their jump sources. Tests step the host before playing, so that
 * the controllers have started.
 */
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.Gameplay.Sound;

public sealed class GameplayAudioTests : IDisposable
{
    /// <summary>
    /// Filled in creation order: index 0 is the scene's own jump source, index 1 the persistent
    /// one.
    /// </summary>
    private readonly List<AudioSource> jumps = new();
    private SoundController? kept;
    private readonly EngineTestHost host;

    public GameplayAudioTests() => host = new EngineTestHost(scene =>
    {
        Sounds("Sounds");
        // A second controller that outlives the scene and starts after the scene's own.
        kept = Sounds("Kept");
        SceneManager.DontDestroyOnLoad(kept.SceneObject);
    });

    public void Dispose() => host.Dispose();

    private SoundController Sounds(string name)
    {
        var sounds = new SceneObject(name).AddComponent<SoundController>();
        // The source gets its own object, so it outlives the controller when that is destroyed,
        // and its play count can still be read.
        sounds.jumpSound = new SceneObject(name + " jump").AddComponent<AudioSource>();
        sounds.jumpSound.Clip = "jump.wav";
        jumps.Add(sounds.jumpSound);
        return sounds;
    }

    [Fact]
    public void AGameSoundIsPlayedByTheSoundOfTheCallersOwnScene()
    {
        host.Step();
        var player = new SceneObject("Player").AddComponent<AudioSource>();

        GameplayAudio.Play(player, GameSound.Jump);
        GameplayAudio.Play(kept!, GameSound.Jump);

        // One play each shows that a caller reaches only its own scene's controller, even though
        // the persistent one started later.
        Assert.Equal((1, 1), (jumps[0].PlayCount, jumps[1].PlayCount));
        Assert.Same(kept, GameplayAudio.Of(SceneManager.Persistent));
    }

    [Fact]
    public void ADestroyedSoundControllerLeavesItsSceneSilent()
    {
        host.Step();
        var scene = host.Scene;
        SceneObject.Destroy(scene.Find("Sounds")!);
        host.Step();

        Assert.Null(GameplayAudio.Of(scene));
        // The persistent controller is still alive here, but it must not step in for the scene's
        // missing one.
        GameplayAudio.Play(scene.Find("Sounds jump")!.GetComponent<AudioSource>()!, GameSound.Jump);
        Assert.Equal(0, jumps[0].PlayCount);
    }
}
