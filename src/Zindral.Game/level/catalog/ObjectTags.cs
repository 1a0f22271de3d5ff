namespace Zindral.Game.Level;

/// <summary>
/// The tags of the game's objects, in one place. They are stored in catalog.json and sent to peers,
/// so the texts never change.
/// </summary>
public static class ObjectTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    /// <summary>The exit door.</summary>
    public const string Finish = "Finish";
    public const string Key = "Key";
    public const string Coin = "Coin";
    public const string Pickup = "Pickup";
    public const string Chest = "Chest";
    public const string Breakable = "Breakable";
    public const string Obstacle = "Obstacle";
    public const string Bullet = "Bullet";
    public const string Grid = "Grid";
    /// <summary>A character's weapon part; its hit box is the attack's.</summary>
    public const string MainItem = "MainItem";
    /// <summary>Zones: below the level (the character dies) and a spring pad's push.</summary>
    public const string Out = "Out";
    public const string Jump = "Jump";
}
