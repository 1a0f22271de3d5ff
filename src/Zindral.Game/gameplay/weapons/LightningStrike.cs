/*
 * Draws a jagged line upwards from the effect point and replaces it with a new random one at each
 * interval. Start prepares the line and darkens the background, Update follows the target and
 * counts down to the next DrawPattern, and the base class's OnDestroy restores the background.
 */
using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A flickering bolt from above onto the effect point, redrawn every <see cref="PatternChangeInterval"/>
/// seconds, with the scene's background darkened while it lasts.
/// </summary>
public sealed class LightningStrike : WeaponEffect
{
    public float StrikeHeight = 6f;
    public int ControlPoints = 2;
    public float PatternChangeInterval = 0.05f;
    public float StrikeWidth = 1f;
    public bool ChangeBackgroundColor = true;
    public Color BackgroundColor = Color.Black;

    public LineRenderer? strikeLine;
    /// <summary>The glow where the bolt lands; optional.</summary>
    public SpriteRenderer? impact;
    /// <summary>
    /// Seconds left until the next redraw; starting at 0 makes the first Update draw at once.
    /// </summary>
    public float changeTime;

    private static readonly Random jitter = new();

    protected override void Start()
    {
        strikeLine = GetComponent<LineRenderer>();
        if (strikeLine != null)
        {
            // Hidden until DrawPattern has set its points, which are world positions.
            strikeLine.Enabled = false;
            strikeLine.UseWorldSpace = true;
        }
        if (ChangeBackgroundColor) SetBackgroundColor(BackgroundColor);
    }

    protected override void Update()
    {
        // Once the target is destroyed, the bolt stays at its last position.
        if (target != null && !target.SceneObject.IsDestroyed) Transform.Position = target.Position;
        changeTime -= Time.DeltaTime;
        if (changeTime > 0f) return;
        DrawPattern();
        changeTime = PatternChangeInterval;
    }

    private void DrawPattern()
    {
        if (strikeLine == null) return;
        var origin = Transform.Position;
        var count = ControlPoints + 2;
        strikeLine.PositionCount = count;
        strikeLine.SetPosition(0, origin);
        for (var i = 1; i < count; i++)
        {
            var x = origin.X + ((float)jitter.NextDouble() * 2f - 1f) * StrikeWidth;
            // With 2 control points and height 6 there are 4 points, at 0, 2, 4 and 6 above the
            // origin; only the first has no sideways jitter.
            var y = origin.Y + StrikeHeight * i / (ControlPoints + 1);
            strikeLine.SetPosition(i, new Vector2(x, y));
        }
        strikeLine.Enabled = true;
    }

    public override void Stop()
    {
        base.Stop();
        if (strikeLine != null) strikeLine.Enabled = false;
    }
}
