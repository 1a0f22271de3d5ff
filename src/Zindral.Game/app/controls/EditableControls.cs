using Zindral.Engine;

namespace Zindral.Game.App.Controls;

/// <summary>On-screen controls made for editing: their root and their pictures in the editor's fixed order.</summary>
public sealed record EditableControls(SceneObject Root, IReadOnlyList<HudSprite> Elements);
