/*
 * Checks toggles, sliders, input fields and buttons through the events they raise. Each test puts
 * a control on the canvas, adds listeners that collect what they are told, and then drives the
 * control by taps, drags, engine steps or direct calls. Comparing the collected lists shows both
 * which values were reported and that unchanged ones were not. Tests that replace a static hook
 * set it again in a finally block.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Engine.Tests.UI;

public class UiControlTests : UiTestBase
{
    private readonly Canvas canvas;

    public UiControlTests() => canvas = UiFactory.CreateCanvas("C"); // after the base class made the scene

    [Fact]
    public void ATapFlipsAToggleAndReportsTheNewStateOnlyOnChange()
    {
        var toggle = UiFactory.CreateToggle(canvas.RectTransform, "T");
        toggle.RectTransform.Place(Vector2.Zero, new Vector2(100, 50));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        Tap(toggle.RectTransform);
        Tap(toggle.RectTransform);
        toggle.IsOn = false; // unchanged: no report
        // Changes the state silently: the toggle ends up on while the list still holds just the
        // two taps.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void DraggingASliderSetsRoundedValuesInsideItsRange()
    {
        var slider = UiFactory.CreateSlider(canvas.RectTransform, "S", 0, 10);
        slider.WholeNumbers = true;
        slider.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(500, 40)); // x 100..600
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // Two steps put the pointer at x 130, 515 and 900. The last is 800/500 of the width and is
        // clamped to the maximum of 10.
        Drag(new Vector2(130, 360), new Vector2(900, 360), steps: 2);
        Assert.Equal(10, slider.Value);
        Assert.Equal([1, 8, 10], seen); // 30/500 of the range → 0.6 → 1; then 415/500 → 8; then past the end

        slider.Value = 3.4f;
        Assert.Equal(3, slider.Value);
        // Lowering the maximum below the current value pulls the value down with it, from 3 to 2.
        slider.MaxValue = 2;
        Assert.Equal(2, slider.Value);
    }

    [Fact]
    public void AFieldTakesTypingOnlyWhileFocusedAndEndsItsEditOnEnterOrATapElsewhere()
    {
        var field = UiFactory.CreateInputField(canvas.RectTransform, "F", characterLimit: 5);
        field.RectTransform.Place(Vector2.Zero, new Vector2(300, 60));
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        // Typing without focus is dropped, and it raises no change event either, as the final list
        // shows.
        field.Type("ignored");
        Assert.Equal("", field.Text);

        Tap(field.RectTransform);
        Assert.True(field.IsFocused);
        // The line break does not use up the limit: "abcdefgh" remains and is cut to five
        // characters. The whole call reports one change.
        field.Type("ab\ncdefgh");
        Assert.Equal("abcde", field.Text); // one line, cut at the limit

        EngineLoop.NextInput.Keys.Add(Key.Enter);
        EngineLoop.Step();
        // The key must be released again, or it would still be held in the steps that follow.
        EngineLoop.NextInput.Keys.Clear();
        Assert.False(field.IsFocused);
        Assert.Equal(["abcde"], ends);

        Tap(field.RectTransform);
        field.SetTextFromUser("xy");
        // The field is 300 by 60 around the screen's centre, so this corner lies outside it and
        // the tap takes the focus away.
        Tap(new Vector2(10, 10));
        Assert.Equal(["abcde", "xy"], ends);
        Assert.Equal(["abcde", "xy"], changes);
    }

    [Fact]
    public void AHostWhoseWorldInputIsGatedFeedsThePointerDirectly()
    {
        var button = UiFactory.CreateButton(canvas.RectTransform, "B", null);
        button.RectTransform.Place(Vector2.Zero, new Vector2(200, 80));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var pointer = new UiPointer(new Vector2(640, 360), true, 0f);
        // The lambda captures the variable and not its value, so the reassignment below reaches
        // the UI in the next step.
        UiInput.PointerSource = () => pointer;
        try
        {
            EngineLoop.Step(); // the engine's own pointer stays up all along
            pointer = pointer with { Down = false };
            EngineLoop.Step();
            Assert.Equal(1, clicks);
            Assert.True(UiInput.IsPointerOverUi);
        }
        finally
        {
            // The source is static and would otherwise feed this test's pointer to later ones.
            UiInput.PointerSource = null;
        }
    }

    [Fact]
    public void AListenerMayRewriteTheTextItIsToldAbout()
    {
        var field = UiFactory.CreateInputField(canvas.RectTransform, "F");
        // Writes to the field from inside its own notification. Removing "!" from text without one
        // changes nothing, so a repeated call would settle on "hi".
        field.OnValueChanged.AddListener(t => field.Text = t.Replace("!", ""));
        field.Focus();
        field.Type("hi!");
        Assert.Equal("hi", field.Text);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var button = UiFactory.CreateButton(canvas.RectTransform, "B", null);
        var errors = new List<string>();
        Log.Sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        try
        {
            var ran = false;
            button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.OnClick.AddListener(() => ran = true);
            // Click returns normally: the exception becomes one logged error, and the second
            // listener still runs.
            button.Click();
            Assert.True(ran);
            Assert.Single(errors);
        }
        finally
        {
            // Stops the static sink from adding later errors to this test's list.
            Log.Sink = (_, _) => { };
        }
    }

    [Fact]
    public void CopiesOfATemplateRowHaveTheirOwnListeners()
    {
        var template = SceneObject.CreateTemplate("Row");
        template.AddComponent<RectTransform>();
        var button = template.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var copy = SceneObject.Instantiate(template, canvas.Transform).GetComponent<Button>()!;
        copy.OnClick.AddListener(() => clicks += 100);
        copy.Click();
        button.OnClick.Invoke();
        // The copy carries over the template's listener and adds its own, so its click gives 1 +
        // 100 = 101. The template then adds 1. With a shared listener list it would add 101,
        // making 202.
        Assert.Equal(102, clicks);
    }
}
