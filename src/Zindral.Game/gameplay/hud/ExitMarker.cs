using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Once the exit door is what the player must reach and it lies outside the view, a marker at the
/// screen's edge shows the way to it.
/// </summary>
public sealed class ExitMarker : Component
{
    /// <summary>Pixels between the marker and the screen's edge.</summary>
    public float margin = 56f;
    public Indicator? indicator;

    private Transform? door;

    /// <summary>The first exit door of the level, found once its objects exist.</summary>
    public void FindDoor(Scene? scene)
    {
        door = null;
        if (scene == null) return;
        foreach (var o in scene.RootObjects)
            if (o.Tag == ObjectTags.Finish && !o.IsDestroyed)
            {
                door = o.Transform;
                return;
            }
    }

    protected override void LateUpdate()
    {
        if (indicator == null) return;
        var game = GameController.Instance;
        var camera = Camera.Main;
        if (door != null && !door.SceneObject.IsDestroyed && camera != null && game != null && game.isPlaying() && game.ExitCounts)
            indicator.PointAt(camera, door.Position, margin);
        else
            indicator.Activate(false);
    }
}
