namespace Zindral.Game.Level;

/// <summary>
/// The object catalogs built from catalog.json: the default and the multiplayer catalog (laid out
/// index for index), and the projectile, effect and particle templates the objects refer to by name.
/// </summary>
public sealed class CatalogContent
{
    public CatalogContent(ObjectContainer defaultCatalog, ObjectContainer multiplayerCatalog,
        IReadOnlyDictionary<string, ProjectileTemplate> projectiles, IReadOnlyDictionary<string, EffectTemplate> effects,
        IReadOnlyDictionary<string, ParticleTemplate> particles, IReadOnlyList<string> categoryIcons, IReadOnlyList<IReadOnlyList<string>> themeIcons)
    {
        CategoryIcons = categoryIcons;
        ThemeIcons = themeIcons;
        Default = defaultCatalog;
        Multiplayer = multiplayerCatalog;
        Projectiles = projectiles;
        Effects = effects;
        Particles = particles;
    }

    public ObjectContainer Default { get; }
    public ObjectContainer Multiplayer { get; }
    public IReadOnlyDictionary<string, ProjectileTemplate> Projectiles { get; }
    public IReadOnlyDictionary<string, EffectTemplate> Effects { get; }
    public IReadOnlyDictionary<string, ParticleTemplate> Particles { get; }

    /// <summary>Sprite name of each category's palette button, by category index (empty for none).</summary>
    public IReadOnlyList<string> CategoryIcons { get; }
    /// <summary>Sprite name of each theme's palette button, by category and theme index (empty for none).</summary>
    public IReadOnlyList<IReadOnlyList<string>> ThemeIcons { get; }

    /// <summary>The catalog a game mode uses: multiplayer for network play, else the default one.</summary>
    public ObjectContainer For(bool multiplayer) => multiplayer ? Multiplayer : Default;
}
