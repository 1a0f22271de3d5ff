using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Eases the game camera towards its target every frame without ever showing anything outside the
/// level's limits. The view's half size follows the camera and the window (a resize, full screen)
/// on every use.
/// </summary>
// The spelling is kept on purpose: it is the established name the rest of the game refers to.
public sealed class CamerFollow : Component
{
    public static CamerFollow? Instance { get; private set; }

    public float lerpSpeed = 5f;
    public Vector3 centerOffset;
    public SceneObject? target;
    public float leftBound, rightBound, topBound, bottomBound;
    public float cameraHalfWidth, cameraHalfHeight;

    private Camera? view;

    protected override void Awake()
    {
        Instance = this;
        view = GetComponent<Camera>();
        MeasureView();
    }

    /// <summary>Half the view's height and width in world units, from the camera and the screen as they are now.</summary>
    private void MeasureView()
    {
        cameraHalfHeight = view?.OrthographicSize ?? 5f;
        cameraHalfWidth = Camera.ScreenSize.Y <= 0 ? cameraHalfHeight : Camera.ScreenSize.X / Camera.ScreenSize.Y * cameraHalfHeight;
    }

    public void SetBounds(Bounds3 levelBounds)
    {
        MeasureView();
        leftBound = levelBounds.center.X - levelBounds.extents.X;
        rightBound = levelBounds.center.X + levelBounds.extents.X;
        topBound = levelBounds.center.Y + levelBounds.extents.Y;
        bottomBound = levelBounds.center.Y - levelBounds.extents.Y;
        Transform.Position = new Vector2(leftBound + cameraHalfWidth, bottomBound + cameraHalfHeight);
    }

    /// <summary>Follows <paramref name="newTarget"/>; without a smooth transition the camera jumps there.</summary>
    public void SetTarget(SceneObject? newTarget, bool smoothTransition = true, float followSpeed = 0f)
    {
        target = newTarget;
        if (newTarget != null && !smoothTransition)
        {
            Transform.Position = ClampedPosition(newTarget.Transform.Position);
            Transform.Z -= centerOffset.Z;
        }
    }

    public bool inLeftBound(float value) => leftBound <= value - cameraHalfWidth;
    public bool inRightBound(float value) => rightBound >= value + cameraHalfWidth;
    public bool inBottomBound(float value) => bottomBound <= value - cameraHalfHeight;
    public bool inTopBound(float value) => topBound >= value + cameraHalfHeight;

    /// <summary>The camera centre for a target, kept inside the limits (left and bottom win in a small level).</summary>
    public Vector2 ClampedPosition(Vector2 targetPosition)
    {
        MeasureView();
        var x = targetPosition.X - centerOffset.X;
        if (x < leftBound + cameraHalfWidth) x = leftBound + cameraHalfWidth;
        else if (x > rightBound - cameraHalfWidth) x = rightBound - cameraHalfWidth;

        var y = targetPosition.Y - centerOffset.Y;
        if (y < bottomBound + cameraHalfHeight) y = bottomBound + cameraHalfHeight;
        else if (y > topBound - cameraHalfHeight) y = topBound - cameraHalfHeight;
        return new Vector2(x, y);
    }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        var k = Math.Clamp(lerpSpeed * Time.DeltaTime, 0f, 1f);
        var goal = ClampedPosition(target.Transform.Position);
        Transform.Position = Vector2.Lerp(Transform.Position, goal, k);
        Transform.Z += (Transform.Z - centerOffset.Z - Transform.Z) * k;
    }
}
