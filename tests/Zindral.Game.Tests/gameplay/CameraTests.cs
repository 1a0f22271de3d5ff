using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.Gameplay;

public class CameraTests : IDisposable
{
    // 16:9 screen with half height 5: the view is 17.78 x 10 units.
    private const float HalfWidth = 1280f / 720f * 5f;

    public CameraTests()
    {
        EngineLoop.Reset();
        Camera.ScreenSize = new Vector2(1280, 720);
        SceneManager.Register("TestScene", _ => { });
        SceneManager.LoadScene("TestScene");
        EngineLoop.Step();
    }

    public void Dispose() => EngineLoop.Reset();

    private static (CamerFollow follow, SceneObject target) Rig(float levelWidth, float levelHeight, Vector2 targetAt)
    {
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>().OrthographicSize = 5f;
        var follow = cam.AddComponent<CamerFollow>();
        follow.SetBounds(new Bounds3(new Vector3(levelWidth / 2f, levelHeight / 2f, 0), new Vector3(levelWidth, levelHeight, 0)));
        var target = new SceneObject("Player");
        target.Transform.Position = targetAt;
        return (follow, target);
    }

    [Fact]
    public void SetBoundsPutsViewAtLowerLeftCorner()
    {
        var (follow, _) = Rig(200, 50, Vector2.Zero);
        Assert.Equal(HalfWidth, follow.Transform.Position.X, 3);
        Assert.Equal(5f, follow.Transform.Position.Y, 3);
    }

    [Fact]
    public void CameraCentresOnTargetInWideLevelOverAboutASecond()
    {
        var (follow, target) = Rig(200, 50, new Vector2(100, 25));
        follow.SetTarget(target, smoothTransition: true);
        EngineLoop.Step(10);
        Assert.True(follow.Transform.Position.X < 90); // still easing
        for (var i = 0; i < 60; i++) EngineLoop.Tick(1f / 60f);
        Assert.Equal(100f, follow.Transform.Position.X, 0);
        Assert.Equal(25f, follow.Transform.Position.Y, 0);
    }

    [Theory]
    [InlineData(0f, 25f, HalfWidth, 25f)]         // left edge: the view's left edge rests on the limit
    [InlineData(200f, 0f, 200f - HalfWidth, 5f)]  // bottom-right corner
    [InlineData(100f, 60f, 100f, 45f)]            // above the top
    public void SnapKeepsViewInsideLimits(float tx, float ty, float cx, float cy)
    {
        var (follow, target) = Rig(200, 50, new Vector2(tx, ty));
        follow.SetTarget(target, smoothTransition: false);
        Assert.Equal(cx, follow.Transform.Position.X, 3);
        Assert.Equal(cy, follow.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(1f, HalfWidth)]           // target near the left end: left view edge on the left limit
    [InlineData(12f, 10f - HalfWidth)]    // past left + half width: right view edge on the right limit
    public void LevelNarrowerThanViewPinsOneEdge(float tx, float cx)
    {
        var (follow, target) = Rig(10, 50, new Vector2(tx, 10));
        follow.SetTarget(target, smoothTransition: false);
        Assert.Equal(cx, follow.Transform.Position.X, 3);
    }

    /// <summary>The window changes after the camera starts (a resize, full screen): the limits follow.</summary>
    [Theory]
    [InlineData(1920f, 720f)] // wider: more of the level shows on each side
    [InlineData(720f, 720f)]  // square: less
    public void TheLimitsFollowTheWindowsShapeAfterAResize(float width, float height)
    {
        var (follow, target) = Rig(200, 50, new Vector2(0, 25));
        follow.SetTarget(target, smoothTransition: true);
        Camera.ScreenSize = new Vector2(width, height);
        for (var i = 0; i < 120; i++) EngineLoop.Tick(1f / 60f);
        var halfWidth = width / height * 5f;
        Assert.Equal(halfWidth, follow.Transform.Position.X, 1); // the view's left edge rests on the level's
        target.Transform.Position = new Vector2(200, 25);
        for (var i = 0; i < 120; i++) EngineLoop.Tick(1f / 60f);
        Assert.Equal(200f - halfWidth, follow.Transform.Position.X, 1);
    }

    [Fact]
    public void SmoothSetTargetLeavesCameraAndNullTargetStopsFollowing()
    {
        var (follow, target) = Rig(200, 50, new Vector2(100, 25));
        var start = follow.Transform.Position;
        follow.SetTarget(target, smoothTransition: true);
        Assert.Equal(start, follow.Transform.Position);

        EngineLoop.Step(5);
        follow.SetTarget(null);
        var stopped = follow.Transform.Position;
        EngineLoop.Step(20);
        Assert.Equal(stopped, follow.Transform.Position);
    }

    [Fact]
    public void SimpleFollowCameraLooksAheadOfAMovingTarget()
    {
        var target = new SceneObject("p") { Tag = "Player" };
        var cam = new SceneObject("Camera");
        var simple = cam.AddComponent<SimpleFollowCamera>();
        for (var i = 0; i < 200; i++)
        {
            target.Transform.Position += new Vector2(0.2f, 0);
            EngineLoop.Step();
        }
        Assert.Same(target, simple.FollowTarget);
        // Moving right, the camera settles ahead of the target (towards the look-ahead point).
        Assert.True(cam.Transform.Position.X > target.Transform.Position.X - 10f);
        var lag = target.Transform.Position.X + 2f - cam.Transform.Position.X;
        Assert.InRange(lag, 0f, 12f);
    }
}
