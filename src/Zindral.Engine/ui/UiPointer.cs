using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>The pointer as the UI sees it: screen pixels from the top-left, the button, and wheel steps since the last frame.</summary>
public readonly record struct UiPointer(Vector2 Position, bool Down, float Wheel);
