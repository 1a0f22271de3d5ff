/*
 * Checks that rebinding keys and gamepad buttons changes what `Input` reports, survives in the
 * preferences and refuses conflicts. Most tests call `ControlBindings` directly and then step the
 * engine host to see the effect; the last one goes through the menu page, which waits for the next
 * key or button and hands it to the same bindings. A refusal must name the owner of the key and
 * leave the old binding in place.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.App.Controls;

namespace Zindral.Game.Tests.App.Controls;

public sealed class ControlBindingsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Field initialisers run in textual order, so `Input.Bindings` is read only once the host
    /// exists. The tests rely on this object writing to the same bindings that `Input` reads.
    /// </summary>
    private readonly ControlBindings bindings = new(Input.Bindings);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Jump", 0, Key.J, "Fire1")]          // Fire1's key
    [InlineData("Block", 1, Key.A, "Left")]          // a second key of a direction
    [InlineData("Fire3", 0, Key.Escape, ControlBindings.ReservedConflict)]
    [InlineData("Hurt", 0, Key.Enter, ControlBindings.ReservedConflict)]
    public void AKeyThatServesAnotherActionIsRefusedAndNothingChanges(string action, int slot, Key key, string conflict)
    {
        var before = bindings.GetKey(action, slot);
        Assert.False(bindings.TryBindKey(action, slot, key, out var who));
        Assert.Equal(conflict, who);
        Assert.Equal(before, bindings.GetKey(action, slot));
        // The live input must agree with the stored binding. Slot 0 is compared with the first key
        // of the action; for slot 1 the old key is searched for, and a miss yields the default
        // `Key` value.
        Assert.Equal(before, Input.Bindings.KeysOf(action).FirstOrDefault(k => slot == 0 || k == before));
    }

    [Theory]
    [InlineData("Jump", GamepadButton.X, "Fire1")]
    [InlineData("Consume", GamepadButton.Start, ControlBindings.ReservedConflict)]
    public void AButtonThatServesAnotherActionIsRefused(string action, GamepadButton button, string conflict)
    {
        Assert.False(bindings.TryBindButton(action, button, out var who));
        Assert.Equal(conflict, who);
    }

    [Fact]
    public void ANewKeyOrButtonDrivesTheGamesInputAndTheOldOneNoLonger()
    {
        Assert.True(bindings.TryBindKey("Jump", 0, Key.U, out _));
        bindings.ClearButton("Block"); // frees the right shoulder
        Assert.True(bindings.TryBindButton("Jump", GamepadButton.RightShoulder, out _));
        // Space was Jump's key in slot 0 until U took that slot, so it must now do nothing.
        host.PressKey(Key.Space);
        host.Step();
        Assert.False(Input.GetButton("Jump"));
        host.PressKey(Key.U);
        host.Step();
        Assert.True(Input.GetButtonDown("Jump"));
        // A frame without U lets Jump go up again; otherwise the shoulder button could not produce
        // a new `GetButtonDown`.
        host.Step();
        host.HoldButton(GamepadButton.RightShoulder, 1);
        host.Step();
        Assert.True(Input.GetButtonDown("Jump"));
        Assert.False(Input.GetButton("Block"));

        // Slot 1 is the second key of the direction. After five held frames the raw axis is at its
        // full 1, while the smoothed axis need only have left zero.
        Assert.True(bindings.TryBindKey(InputBindings.Right, 1, Key.E, out _));
        host.HoldKey(Key.E, 5);
        host.Step(5);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetAxis("Horizontal") > 0f); // smoothed like the other keys
    }

    [Fact]
    public void BindingsLiveInThePreferencesAndResetBringsTheDefaultsBack()
    {
        Assert.True(bindings.TryBindKey("ThrowOff", 1, Key.Q, out _));
        Assert.True(bindings.TryBindKey("Consume", 0, Key.None, out _)); // emptied
        // Fresh `InputBindings` share nothing in memory with the first ones, so Q can only come
        // from the preferences. The emptied slot must also stay empty instead of falling back to
        // its default, C.
        var again = new ControlBindings(new InputBindings()); // the next run
        Assert.Equal(Key.Q, again.GetKey("ThrowOff", 1));
        Assert.Equal(Key.None, again.GetKey("Consume", 0));

        bindings.Reset();
        Assert.Equal(Key.None, bindings.GetKey("ThrowOff", 1));
        Assert.Equal(Key.C, bindings.GetKey("Consume", 0));
        // The exact list shows that the empty second slot adds no entry.
        Assert.Equal([Key.C], Input.Bindings.KeysOf("Consume"));
    }

    [Fact]
    public void AKeyMovesBetweenTheTwoSlotsOfOneAction()
    {
        // A starts as Left's second key. Taking it for slot 0 is no conflict, because the owner is
        // the same action, but slot 1 is emptied so that the key is not held twice.
        Assert.True(bindings.TryBindKey("Left", 0, Key.A, out _));
        Assert.Equal((Key.A, Key.None), (bindings.GetKey("Left", 0), bindings.GetKey("Left", 1)));
    }

    [Fact]
    public void ThePageTakesTheNextKeyAndRefusesOneInUseWithAMessage()
    {
        Camera.ScreenSize = new Vector2(1280, 720);
        var canvas = UiFactory.CreateCanvas("Canvas");
        var menu = ControlBindingsMenu.Build(canvas.RectTransform);
        // The page gets the test's own bindings before its first frame, so what it changes is
        // visible to the asserts below.
        menu.bindings = bindings;
        host.Step();
        menu.ShowImmediate();

        menu.Listen("Jump", 1);
        host.PressKey(Key.N);
        host.Step(2);
        Assert.Equal(Key.N, bindings.GetKey("Jump", 1));
        Assert.False(menu.IsListening);

        menu.Listen("Jump", 1);
        host.PressKey(Key.K); // Fire2's
        host.Step(2);
        Assert.Equal(Key.N, bindings.GetKey("Jump", 1));
        Assert.True(host.Logged(LogLevel.Warning, "K"));

        menu.Listen("Jump", 0);
        host.PressKey(Key.Escape); // stops waiting, and stays on the page
        host.Step(3);
        Assert.False(menu.IsListening);
        Assert.True(menu.IsOpen);
        Assert.Equal(Key.Space, bindings.GetKey("Jump", 0));

        // For `Listen`, slots 0 and 1 wait for a key and slot 2 for a gamepad button. Consume has
        // no button, so a refused press must leave null.
        menu.Listen("Consume", 2);
        // The press begins one frame later and lasts two, so it falls within the four steps.
        host.HoldButton(GamepadButton.Y, 2, inFrames: 1); // Fire3's
        host.Step(4);
        Assert.Null(bindings.GetButton("Consume"));
        menu.Listen("Consume", 2);
        host.HoldButton(GamepadButton.DPadUp, 2, inFrames: 1); // the pad's up belongs to Up
        host.Step(4);
        Assert.Null(bindings.GetButton("Consume"));
        Assert.False(menu.IsListening);
    }
}
