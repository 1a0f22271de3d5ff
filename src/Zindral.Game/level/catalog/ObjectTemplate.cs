using System.Numerics;

namespace Zindral.Game.Level;

/// <summary>
/// One entry of the object catalog as configured in assets: what a placed object is, how it looks
/// and what the editor may tune. The level loader builds scene objects from it.
/// </summary>
public sealed class ObjectTemplate
{
    public string name = "";
    public string tag = "";
    /// <summary>Sprite name for single-sprite objects; empty for rigged characters.</summary>
    public string sprite = "";
    /// <summary>Rig name for characters built from part sprites; empty otherwise.</summary>
    public string rig = "";
    public CustomizableEditorObject? customizable;
    public EditorObjectMetaData? metaData;

    /// <summary>
    /// What the game builds: "Player", "Enemy", "Block", "OneWayPlatform", "MovingPlatform", "Ladder",
    /// "Water", "SpringPad", "Obstacle", "Breakable", "Pickup", "Door" or "Backdrop".
    /// </summary>
    public string kind = "";
    /// <summary>The component that drives a character: "CharacterInput", "MultiplayerCharacterInput", "EnemyAI", "MultiplayerEnemyAI" or "CharacterInputSimpleAI".</summary>
    public string behaviour = "";
    /// <summary>Created through the room service (multiplayer catalog).</summary>
    public bool networked;
    public string layer = "Default";
    /// <summary>"static", "kinematic", "dynamic", or empty for no body.</summary>
    public string body = "";
    public float mass = 1;
    public List<ColliderData> colliders = [];
    /// <summary>The template's local scale; a negative x mirrors it (and its palette icon).</summary>
    public Vector2 scale = Vector2.One;
    public int sortingOrder;
    /// <summary>
    /// Sprite name prefix for blocks drawn by their neighbours: prefix + "_" + a two-digit mask of the
    /// sides that touch the same block (1 up, 2 right, 4 down, 8 left), for example "grass_05".
    /// For water: prefix + "_top" when nothing of it lies above, else prefix + "_body".
    /// </summary>
    public string autotile = "";
    /// <summary>Controller name in clips.json; empty for a still object.</summary>
    public string animator = "";
    public List<TemplateChild> parts = [];
    /// <summary>Backdrop templates: the static picture shown (empty keeps the tiled backdrop).</summary>
    public string backdrop = "";
    /// <summary>A looping sound the object plays while active (flames, lasers); empty for none.</summary>
    public string loopSound = "";

    public CharacterData? character;
    public EnemyAIData? enemyAI;
    public ObstacleData? obstacle;
    public BreakableData? breakable;
    public PickupData? pickup;
    public MovingObjectData? movingObject;
}
