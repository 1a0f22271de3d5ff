using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The content a game scene is built from (atlas, rigs, clips and both catalogs), loaded once per
/// assets directory, with the engine objects made from it: animation controllers and particle
/// emitter templates, shared by every object and every scene that uses them.
/// </summary>
public sealed class GameContent
{
    private readonly Dictionary<string, AnimatorController?> controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> emitters = new(StringComparer.Ordinal);

    public GameContent(SpriteAtlas atlas, RigSet rigs, AnimationLibrary animations, CatalogContent catalog)
    {
        Atlas = atlas;
        Rigs = rigs;
        Animations = animations;
        Catalog = catalog;
    }

    public SpriteAtlas Atlas { get; }
    public RigSet Rigs { get; }
    public AnimationLibrary Animations { get; }
    public CatalogContent Catalog { get; }

    /// <summary>Reads every content file of an assets directory; a file that can't be used throws <see cref="ContentException"/>.</summary>
    public static GameContent Load(string assetsRoot)
    {
        var atlas = AtlasLoader.Load(assetsRoot);
        var rigs = RigLoader.Load(assetsRoot, atlas);
        var animations = ClipLoader.Load(assetsRoot, atlas);
        var catalog = CatalogLoader.Load(assetsRoot, ArtReferences.Of(atlas, rigs, animations));
        return new GameContent(atlas, rigs, animations, catalog);
    }

    public Sprite? Sprite(string name) => name.Length == 0 ? null : Atlas.Find(name);

    /// <summary>The engine controller of a controller in clips.json, or null when there is none by that name.</summary>
    public AnimatorController? Controller(string name)
    {
        if (name.Length == 0) return null;
        if (controllers.TryGetValue(name, out var existing)) return existing;
        AnimatorController? made = null;
        if (Animations.Controllers.TryGetValue(name, out var data)) made = AnimatorControllerFactory.Build(data, this);
        else Log.Warning($"no animation controller named '{name}'; the object stays still");
        controllers[name] = made;
        return made;
    }

    /// <summary>The engine clip of a clip in clips.json (one per name, shared by every controller).</summary>
    internal AnimationClip Clip(string name)
    {
        if (clips.TryGetValue(name, out var existing)) return existing;
        var made = AnimatorControllerFactory.BuildClip(Animations.Clip(name), Atlas);
        clips[name] = made;
        return made;
    }

    /// <summary>A template object playing a particle effect of the catalog, or null when the catalog has none by that name.</summary>
    public SceneObject? Emitter(string name)
    {
        if (name.Length == 0) return null;
        if (emitters.TryGetValue(name, out var existing)) return existing;
        SceneObject? made = null;
        if (Catalog.Particles.TryGetValue(name, out var particle)) made = ParticleEmitterFactory.Build(particle, Atlas);
        else Log.Warning($"no particle effect named '{name}'");
        emitters[name] = made;
        return made;
    }
}
