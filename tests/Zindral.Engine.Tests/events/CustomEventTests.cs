/*
 * Pins down how the custom events call, remove and copy their listeners. Most tests record calls
 * in a list and compare the whole sequence, so order and count are checked together. The last one
 * wires two components on a template and checks that instantiating it rewires the copy to its own
 * objects.
 */
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests.Events;

public class CustomEventTests : HostedTest
{
    private sealed class Button : Component
    {
        public CustomStringEvent onPressed = new();
    }

    private sealed class Receiver : Component
    {
        public readonly List<string> Got = new();
        public void Take(string s) => Got.Add(s);
    }

    [Fact]
    public void ListenersRunInOrderWithTheArgument()
    {
        var e = new CustomByteEvent();
        var seen = new List<string>();
        // A named function, because removal needs a delegate equal to the one that was added; the
        // lambda below could not be removed this way.
        void A(byte b) => seen.Add("a" + b);
        e.AddListener(A);
        e.AddListener(b => seen.Add("b" + b));
        e.AddListener(A);
        e.Invoke(7);
        // The list A, b, A becomes A, b, so the next call gives a8, b8. Dropping the first
        // registration instead would give b8, a8.
        e.RemoveListener(A); // the last registration goes
        e.Invoke(8);
        Assert.Equal(["a7", "b7", "a7", "a8", "b8"], seen);
        e.RemoveAllListeners();
        e.Invoke(9);
        Assert.Equal(0, e.ListenerCount);
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void RemovingDuringInvokeSkipsTheRemovedAndAddingWaitsForTheNextInvoke()
    {
        var e = new CustomEvent();
        var seen = new List<string>();
        // Declared before First so that First can capture it; it is assigned before the first
        // Invoke.
        Action? second = null;
        void First()
        {
            seen.Add("first");
            e.RemoveListener(First);
            e.RemoveListener(second!);
            e.AddListener(() => seen.Add("late"));
        }
        second = () => seen.Add("second");
        e.AddListener(First);
        e.AddListener(second);
        e.AddListener(() => seen.Add("third"));

        // Second was registered when this call began, yet it is skipped because First removes it
        // before its turn. The lambda First adds is heard only on the next Invoke.
        e.Invoke();
        Assert.Equal(["first", "third"], seen);
        seen.Clear();
        e.Invoke();
        Assert.Equal(["third", "late"], seen);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var e = new CustomBoolEvent();
        var after = false;
        e.AddListener(_ => throw new InvalidOperationException("listener broke"));
        e.AddListener(v => after = v);
        e.Invoke(true);
        Assert.True(after);
        Assert.True(host.Logged(LogLevel.Error, "listener broke"));
    }

    [Fact]
    public void AnInstantiatedCopyHasItsOwnListenersBoundToTheCopiedObjects()
    {
        var template = SceneObject.CreateTemplate("row");
        var button = template.AddComponent<Button>();
        var receiver = template.AddComponent<Receiver>();
        button.onPressed.AddListener(receiver.Take); // wired when the template was built

        var copy = SceneObject.Instantiate(template);
        var copyButton = copy.GetComponent<Button>()!;
        var copyReceiver = copy.GetComponent<Receiver>()!;
        // Added to the copy only; the template's count must remain 1, which shows the two events
        // share no listener list.
        copyButton.onPressed.AddListener(_ => { });
        copyButton.onPressed.Invoke("pressed");

        Assert.NotSame(button.onPressed, copyButton.onPressed);
        Assert.Equal(["pressed"], copyReceiver.Got);
        Assert.Empty(receiver.Got);
        Assert.Equal(1, button.onPressed.ListenerCount);
    }
}
