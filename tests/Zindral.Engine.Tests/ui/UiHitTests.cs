/*
 * Checks which UI element a touch reaches and when that becomes a click. Most tests use a fixture
 * with two buttons at the same spot on two canvases, so the click counters show whether the front
 * one took the touch, let it through, or swallowed it. Pointer input is either a whole tap or
 * drag, or is set on the engine's next input and stepped frame by frame when press and release
 * need different conditions. The last test covers clipping and dragging in a scroll view.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Engine.Tests.UI;

public class UiHitTests : UiTestBase
{
    /// <summary>
    /// The centre of the screen, where both fixture buttons sit, so one point tests both.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>A full-screen panel with a centred button in a group, over a button on a lower canvas.</summary>
    private sealed class Fixture
    {
        public readonly Canvas Back = UiFactory.CreateCanvas("Back", 0);
        /// <summary>
        /// The higher order puts this canvas in front of the one with order 0.
        /// </summary>
        public readonly Canvas Front = UiFactory.CreateCanvas("Front", 10);
        public readonly Button BackButton;
        public readonly CanvasGroup Group;
        public readonly Button FrontButton;
        public int BackClicks, FrontClicks;

        public Fixture()
        {
            BackButton = UiFactory.CreateButton(Back.RectTransform, "BackButton", null);
            BackButton.RectTransform.Place(Vector2.Zero, new Vector2(200, 80));
            BackButton.OnClick.AddListener(() => BackClicks++);
            var panel = UiFactory.Create<Panel>(Front.RectTransform, "Panel");
            // The group sits on the panel, so its settings cover the front button and leave the
            // back one alone.
            Group = panel.SceneObject.AddComponent<CanvasGroup>();
            FrontButton = UiFactory.CreateButton(panel.RectTransform, "FrontButton", "OK");
            FrontButton.RectTransform.Place(Vector2.Zero, new Vector2(200, 80));
            FrontButton.OnClick.AddListener(() => FrontClicks++);
        }
    }

    [Fact]
    public void TheTopmostCanvasAndItsLastDrawnElementAreHitFirst()
    {
        var f = new Fixture();
        Assert.Same(f.FrontButton, UiInput.SelectableAt(Middle));
        Assert.Same(f.FrontButton.RectTransform, UiInput.Raycast(Middle)); // its caption lets touches through to it
        Tap(Middle);
        Assert.Equal((0, 1), (f.BackClicks, f.FrontClicks));

        // Off the button the panel still covers the screen: nothing behind it reacts.
        Tap(new Vector2(50, 50));
        Assert.Equal((0, 1), (f.BackClicks, f.FrontClicks));
        Assert.True(UiInput.IsPointerOverUi);
    }

    /// <summary>
    /// The names must match the switch below. An unmatched one would change nothing, and the front
    /// button would still be hit.
    /// </summary>
    public static TheoryData<string> PassThroughCases => new() { "no raycasts", "alpha 0", "inactive", "zoom 0" };

    [Theory]
    [MemberData(nameof(PassThroughCases))]
    public void APanelThatIsNotThereForTouchesLetsThemThrough(string how)
    {
        var f = new Fixture();
        switch (how)
        {
            case "no raycasts": f.Group.BlocksRaycasts = false; break;
            case "alpha 0": f.Group.Alpha = 0; break;
            case "inactive": f.Group.SceneObject.SetActive(false); break;
            case "zoom 0": f.Group.Transform.LocalScale = Vector2.Zero; break;
        }
        // Asked before any frame has run, so the hit test must reflect the change at once.
        Assert.Same(f.BackButton, UiInput.SelectableAt(Middle));
        Tap(Middle);
        Assert.Equal((1, 0), (f.BackClicks, f.FrontClicks));
    }

    [Fact]
    public void ANonInteractableGroupStillCatchesTouchesButItsButtonsDoNothing()
    {
        var f = new Fixture();
        f.Group.Interactable = false;
        Tap(Middle);
        // Unlike the pass-through cases, the back button gets nothing either: the touch is
        // swallowed.
        Assert.Equal((0, 0), (f.BackClicks, f.FrontClicks));
    }

    [Fact]
    public void AClickNeedsThePressAndReleaseOnTheSameButton()
    {
        var f = new Fixture();
        EngineLoop.NextInput.PointerPosition = Middle;
        EngineLoop.NextInput.PointerDown = true;
        EngineLoop.Step();
        Assert.True(f.FrontButton.IsPressed);
        EngineLoop.NextInput.PointerPosition = new Vector2(50, 50); // slide off before releasing
        EngineLoop.Step();
        EngineLoop.NextInput.PointerDown = false;
        EngineLoop.Step();
        Assert.Equal(0, f.FrontClicks);

        // Pressed while the panel let touches through, released after it started blocking: no click either.
        f.Group.BlocksRaycasts = false;
        EngineLoop.NextInput.PointerPosition = Middle;
        EngineLoop.NextInput.PointerDown = true;
        EngineLoop.Step();
        // The press went to the back button, but the release now lands on the front one, so
        // neither saw both halves.
        f.Group.BlocksRaycasts = true;
        EngineLoop.NextInput.PointerDown = false;
        EngineLoop.Step();
        Assert.Equal((0, 0), (f.BackClicks, f.FrontClicks));
    }

    [Fact]
    public void AScrollViewClipsItsContentAndDragsItWithoutClicking()
    {
        var canvas = UiFactory.CreateCanvas("C");
        var view = UiFactory.CreateScrollView(canvas.RectTransform, "List", spacing: 0);
        // Places the view at the top edge, covering y 0 to 300, so three of the 100-high rows are
        // visible.
        view.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(400, 300));
        var clicks = new int[10];
        for (var i = 0; i < 10; i++)
        {
            var row = UiFactory.CreateButton(view.Content!, "Row" + i, null);
            row.RectTransform.SizeDelta = new Vector2(0, 100);
            // A for loop shares one variable among its closures. Without this copy the listeners
            // would all use 10, which is outside the array.
            var index = i;
            row.OnClick.AddListener(() => clicks[index]++);
        }

        var row4 = view.Content!.Transform.Find("Row4")!.SceneObject.GetComponent<RectTransform>()!;
        // Row 4 spans y 400 to 500, past the view's lower edge at 300.
        Assert.Null(UiInput.SelectableAt(row4.ScreenRect.Center)); // below the view: clipped away
        // Ten rows of 100 make 1000, less the 300 that are visible.
        Assert.Equal(700, view.MaxScroll.Y);

        // The content follows the pointer, so row 2 is under it at both press and release. It is
        // the dragging that must prevent the click.
        Drag(new Vector2(640, 250), new Vector2(640, 50)); // drag up by 200 px
        Assert.Equal(200, view.ScrollOffset.Y, 1);
        Assert.All(clicks, c => Assert.Equal(0, c));

        Tap(new Vector2(640, 50)); // y 50 + 200 scrolled = row 2
        Assert.Equal(1, clicks[2]);

        // Would reach 5200 and is clamped to the maximum, where the normalized position is 1.
        view.ScrollBy(new Vector2(0, 5000));
        Assert.Equal(700, view.ScrollOffset.Y);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
    }
}
