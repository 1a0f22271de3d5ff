using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Draws one more kind of world component (line renderers, particle systems) among the sprites,
/// in the same back-to-front order. The renderer asks every drawer about each component it does not
/// draw itself.
/// </summary>
internal interface IComponentDrawer
{
    bool CanDraw(Component component);
    /// <summary>True for every component of the kind this drawer draws, whatever its state now (so the spatial index keeps it in view).</summary>
    bool Handles(Component component);
    int SortingOrder(Component component);
    /// <summary>World bounds for culling; false draws the component whatever the camera sees.</summary>
    bool TryGetBounds(Component component, out Vector2 min, out Vector2 max);
    void Draw(Component component, in DrawContext context);
}
