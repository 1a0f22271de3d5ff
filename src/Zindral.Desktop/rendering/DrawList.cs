namespace Zindral.Desktop;

/// <summary>The items one camera draws: those whose bounds it sees, back to front.</summary>
internal sealed class DrawList
{
    public readonly List<DrawItem> Items = new();

    public void Build(List<DrawItem> candidates, in CameraView view)
    {
        Items.Clear();
        for (var i = 0; i < candidates.Count; i++)
        {
            var item = candidates[i];
            if (!item.HasBounds || view.Overlaps(item.Min, item.Max)) Items.Add(item);
        }
        Items.Sort(DrawItemOrder.Instance);
    }

    /// <summary>HUD items need no culling, only order.</summary>
    public void BuildHud(List<DrawItem> candidates)
    {
        Items.Clear();
        Items.AddRange(candidates);
        Items.Sort(DrawItemOrder.Instance);
    }
}
