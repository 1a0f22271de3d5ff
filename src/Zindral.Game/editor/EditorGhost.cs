using Zindral.Engine;

namespace Zindral.Game.Editor;

/// <summary>
/// A see-through copy of the selected object under the pointer, where a press would draw it; tinted
/// red where it can't be placed. Shown only in Draw mode, over the grid and away from the UI.
/// </summary>
public sealed class EditorGhost : Component
{
    public static readonly Color FreeTint = new(1f, 1f, 1f, 0.55f);
    public static readonly Color BlockedTint = new(1f, 0.25f, 0.25f, 0.6f);

    public LevelEditor? levelEditor;
    public SpriteRenderer? ghost;

    protected override void LateUpdate()
    {
        if (ghost == null || levelEditor == null) return;
        var helper = levelEditor.objectHelper;
        var pointer = Input.PointerPosition;
        var show = levelEditor.currentMode == LevelEditor.EditorMode.Draw && !levelEditor.isUIOpened && helper.HasSelection
            && !Input.SecondaryPointerDown && !LevelEditor.IsOverUI(pointer) && levelEditor.isClickOnGrid(pointer);
        ghost.Enabled = show;
        if (!show) return;
        var stamp = helper.spriteObject!;
        var stampRenderer = stamp.GetComponent<SpriteRenderer>();
        ghost.Sprite = stampRenderer?.Sprite;
        ghost.FlipX = stampRenderer?.FlipX ?? false;
        ghost.SortingOrder = (stampRenderer?.SortingOrder ?? 0) + 1;
        var cell = levelEditor.CellAt(pointer);
        var scale = helper.IDs?.customParameters is { Length: > 0 } p ? new System.Numerics.Vector2(p[0], p[0]) : stamp.Transform.LocalScale;
        Transform.LocalScale = scale;
        Transform.Position = helper.getSpriteObjectPositionInCell(LevelEditor.CellCentre(cell));
        var free = levelEditor.canDrawInCell(cell)
            && (levelEditor.gameType != LevelEditor.GameType.SideScroller || helper.canFitInCell(LevelEditor.CellCentre(cell), levelEditor.limitedTags));
        ghost.Color = free ? FreeTint : BlockedTint;
    }
}
