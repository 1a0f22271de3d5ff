using System.Numerics;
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
        var show = door != null && !door.SceneObject.IsDestroyed && camera != null && game != null && game.isPlaying() && game.ExitCounts;
        if (show)
        {
            var screen = Camera.ScreenSize;
            var at = camera!.WorldToScreen(door!.Position);
            var inside = at.X >= 0f && at.Y >= 0f && at.X <= screen.X && at.Y <= screen.Y;
            show = !inside;
            if (show && indicator.indicatorImage != null)
                indicator.indicatorImage.Offset = Vector2.Clamp(at, new Vector2(margin), screen - new Vector2(margin));
        }
        indicator.Activate(show);
        if (show && indicator.nicknameText != null && indicator.indicatorImage != null)
            indicator.nicknameText.ScreenOffset = indicator.indicatorImage.Offset + new Vector2(0f, 34f);
    }
}
