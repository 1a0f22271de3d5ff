using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>
/// Watches whether an enemy's sprites are inside any camera view of this client and tells the
/// enemy when they come onto the screen and when they leave it; also hides the enemy until the
/// match starts.
/// </summary>
public sealed class EnemyVisibilityChecker : Component
{
    public MultiplayerEnemyAI? enemyAI;
    public bool isInited;

    /// <summary>The sprites the enemy shows: those its template had switched on (hidden parts stay hidden).</summary>
    private readonly List<SpriteRenderer> renderers = new();
    private bool collected;
    private bool visible;

    private static readonly List<Camera> cameras = new();
    private static Scene? camerasOf;
    private static int camerasFrame = -1;

    public void init(MultiplayerEnemyAI enemy)
    {
        enemyAI = enemy;
        isInited = true;
        SetRendererEnabled(true);
    }

    public void SetRendererEnabled(bool isEnabled)
    {
        if (!collected)
        {
            SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
            renderers.RemoveAll(static r => !r.Enabled);
            collected = true;
        }
        foreach (var r in renderers)
            if (!r.IsDestroyed) r.Enabled = isEnabled;
    }

    protected override void LateUpdate()
    {
        if (!isInited || enemyAI == null) return;
        var now = Shows();
        if (now == visible) return;
        visible = now;
        if (now) enemyAI.StartSync();
        else enemyAI.EndSync();
    }

    private bool Shows()
    {
        if (renderers.Count == 0) return false;
        var box = new Bounds3(new Vector3(Transform.Position, Transform.Z), Vector3.Zero);
        foreach (var r in renderers) box.Encapsulate(SpriteBounds.Of(r));
        var min = new Vector2(box.min.X, box.min.Y);
        var max = new Vector2(box.max.X, box.max.Y);
        if (enemyAI?.Roster?.IsOnScreen is { } onScreen) return onScreen(min, max);
        // One search of the scene's cameras a frame, shared by every enemy.
        if (camerasFrame != Time.FrameCount || camerasOf != SceneObject.Scene)
        {
            cameras.Clear();
            SceneObject.Scene?.FindComponents(cameras);
            camerasOf = SceneObject.Scene;
            camerasFrame = Time.FrameCount;
        }
        foreach (var camera in cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            var (viewMin, viewMax) = camera.VisibleBounds();
            if (min.X <= viewMax.X && max.X >= viewMin.X && min.Y <= viewMax.Y && max.Y >= viewMin.Y) return true;
        }
        return false;
    }
}
