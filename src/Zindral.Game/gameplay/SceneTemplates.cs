using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The scene-object templates of a catalog, built once per scene from the catalog's data and then
/// copied for every placed object.
/// </summary>
public sealed class SceneTemplates
{
    private readonly Dictionary<ObjectTemplate, SceneObject?> built = new(ReferenceEqualityComparer.Instance);
    private readonly Func<ObjectTemplate, SceneObject?> build;

    public SceneTemplates(Func<ObjectTemplate, SceneObject?> build) => this.build = build;

    /// <summary>The template object for a catalog entry, or null when it cannot be built.</summary>
    public SceneObject? For(ObjectTemplate template)
    {
        if (built.TryGetValue(template, out var existing)) return existing;
        SceneObject? made;
        try
        {
            made = build(template);
        }
        catch (Exception e)
        {
            Log.Error($"building the template '{template.name}' failed: {e.Message}");
            made = null;
        }
        built[template] = made;
        return made;
    }
}
