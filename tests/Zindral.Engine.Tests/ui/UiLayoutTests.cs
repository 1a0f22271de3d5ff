/*
 * Checks that the UI layout turns canvas units into screen rectangles. Each test builds a small
 * tree with UiFactory and reads Size or ScreenRect straight away, without stepping the engine
 * loop, so layout has to be up to date when it is read. Tests that don't set Camera.ScreenSize
 * rely on the 1280x720 set by the base class, where one canvas unit is one pixel.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Engine.Tests.UI;

public class UiLayoutTests : UiTestBase
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas size is the screen
    /// divided by it: 2560x1080 gives min(2, 1.5) = 1.5, so the canvas is 1706.67 by 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0f, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(1280, 1024, 1.0f, 1280, 1024)] // taller screen: more room, same scale
    [InlineData(2560, 1080, 1.5f, 1706.67f, 720)]
    public void CanvasFitsTheReferenceLayoutOnTheScreen(float w, float h, float scale, float canvasW, float canvasH)
    {
        Camera.ScreenSize = new Vector2(w, h);
        var canvas = UiFactory.CreateCanvas("C");
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, canvas.Size.X, 1);
        Assert.Equal(canvasH, canvas.Size.Y, 1);
    }

    [Fact]
    public void AnchorsPivotAndSizePlaceElementsInScreenPixels()
    {
        Camera.ScreenSize = new Vector2(1920, 1080);
        var canvas = UiFactory.CreateCanvas("C");
        // A 400x200 panel at the top-right corner, 20 px in from both edges.
        var panel = UiFactory.CreateRect(canvas.RectTransform, "P").Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(400, 200));
        // The canvas is 1280 units wide, so the right edge is at 1260 and the left at 860; y grows
        // downwards from the top. Position and size are both multiplied by 1.5.
        Assert.Equal(new UiRect(860 * 1.5f, 20 * 1.5f, 600, 300), panel.ScreenRect);

        // A child stretched with margins of 10 follows its parent.
        var inner = UiFactory.CreateRect(panel, "I").Stretch(10, 10, 10, 10);
        Assert.Equal(new UiRect(870 * 1.5f, 30 * 1.5f, 380 * 1.5f, 180 * 1.5f), inner.ScreenRect);
    }

    [Fact]
    public void ZoomScalesASubtreeAboutItsPivot()
    {
        var canvas = UiFactory.CreateCanvas("C");
        // Without an anchor argument the panel is centred on the canvas, so at half scale its left
        // edge is 640 - 100 = 540 and its top 360 - 50 = 310.
        var panel = UiFactory.CreateRect(canvas.RectTransform, "P").Place(Vector2.Zero, new Vector2(400, 200));
        var child = UiFactory.CreateRect(panel, "Child").Place(new Vector2(0, 0), Vector2.Zero, new Vector2(100, 100));
        panel.Transform.LocalScale = new Vector2(0.5f, 0.5f);

        Assert.Equal(new UiRect(540, 310, 200, 100), panel.ScreenRect); // centre stays at (640, 360)
        Assert.Equal(new UiRect(540, 310, 50, 50), child.ScreenRect);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenAndFitsItsLength()
    {
        var canvas = UiFactory.CreateCanvas("C");
        // The height starts at 0 and has to come from FitContent.
        var list = UiFactory.CreateRect(canvas.RectTransform, "List").Place(new Vector2(0, 0), Vector2.Zero, new Vector2(300, 0));
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new UiPadding(10);
        layout.Spacing = 5;
        layout.FitContent = true;
        var rows = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            rows[i] = UiFactory.CreateRect(list, "Row" + i);
            rows[i].SizeDelta = new Vector2(0, 40);
        }
        // A hidden row must take neither height nor spacing: row 2 starts at 10 + 40 + 5 = 55,
        // where row 1 would have been.
        rows[1].SceneObject.SetActive(false);

        Assert.Equal(new UiRect(10, 10, 280, 40), rows[0].ScreenRect);
        Assert.Equal(new UiRect(10, 55, 280, 40), rows[2].ScreenRect);
        Assert.Equal(10 + 40 + 5 + 40 + 10, list.Size.Y);
    }
}
