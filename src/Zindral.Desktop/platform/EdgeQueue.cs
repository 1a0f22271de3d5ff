namespace Zindral.Desktop;

/// <summary>
/// The presses and releases of a set of controls (keys, a mouse button) as the devices reported
/// them between two frames, handed to the engine one edge a frame: a press and release that both
/// fall inside one frame (a quick click, a touchpad tap, a scripted click) show as held on that
/// frame and released on the next, instead of vanishing between two samples of the device state.
/// With no edge waiting, the control follows the device's current state.
/// </summary>
public sealed class EdgeQueue
{
    /// <summary>Edges kept per control; a burst beyond that folds its latest press-release pairs away.</summary>
    public const int Depth = 4;

    private readonly bool[] reported;
    private readonly bool[] pending;
    private readonly int[] count;

    public EdgeQueue(int controls)
    {
        reported = new bool[controls];
        pending = new bool[controls * Depth];
        count = new int[controls];
    }

    /// <summary>A device reported the control going down or up (repeats of the same state are ignored).</summary>
    public void Record(int control, bool down)
    {
        var n = count[control];
        var last = n > 0 ? pending[control * Depth + n - 1] : reported[control];
        if (last == down) return;
        if (n == Depth)
        {
            // The last waiting edge is the opposite of this one: together they change nothing.
            count[control] = n - 1;
            return;
        }
        pending[control * Depth + n] = down;
        count[control] = n + 1;
    }

    /// <summary>The control's state for the new frame: the next edge waiting, else the device's state now.</summary>
    public bool Next(int control, bool deviceDown)
    {
        var n = count[control];
        if (n == 0) return reported[control] = deviceDown;
        var offset = control * Depth;
        var state = pending[offset];
        for (var i = 1; i < n; i++) pending[offset + i - 1] = pending[offset + i];
        count[control] = n - 1;
        return reported[control] = state;
    }
}
