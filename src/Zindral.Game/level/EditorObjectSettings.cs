namespace Zindral.Game.Level;

/// <summary>Attached by the editor to every placed object: what it was placed with.</summary>
public sealed class EditorObjectSettings
{
    public ObjectIDs ids;

    public EditorObjectSettings(ObjectIDs placedWith) => ids = new ObjectIDs(placedWith);
}
