namespace Zindral.Game.Level;

/// <summary>
/// The configuration of a character (player or enemy) built from a template. Defaults are the
/// character controller's own; names of projectiles, effects and particles refer to the catalog's
/// tables of those.
/// </summary>
public sealed class CharacterData
{
    public bool isPlayer;
    public float runSpeed = 250;
    public float runModifierFactor = -0.75f;
    public float blockingMoveFactor = -0.75f;
    public bool allowDoubleJump = true;
    public bool allowAirControl = true;
    public float jumpPower = 550;
    public bool allowWallJump = true;
    public float wallSlideFactor = -0.25f;
    public float wallJumpHorizontalPower = 100;
    public float jumpDownTimeout = 1;
    public bool useLadders = true;
    public bool useWater = true;
    public float waterMoveFactor = -0.75f;
    public bool useIce = true;
    public float iceFriction = 1;
    public float gravityScale = 3;
    public float dustCloudThreshold = -10;
    public int maxHealth = 100;
    public int attackPower = 10;
    public bool isZombified;
    public bool isBlockEnabled;
    /// <summary>"None", "Staff", "Sword", "Bow" or "Gun".</summary>
    public string equippedWeaponType = "None";
    /// <summary>What the on-screen attack button does: "Melee", "Shootable" or "Throwable".</summary>
    public string inputType = "Melee";
    public string castProjectile = "";
    public string throwMainProjectile = "";
    public string throwOffProjectile = "";
    public string effect = "";
    public string dustEmitter = "dust";
    public string splashEmitter = "splash";
    public string bubbleEmitter = "bubbles";
    /// <summary>Clip name under the sounds directory played when the character dies.</summary>
    public string deathSound = "";
    public List<string> groundLayer = ["Ground", "Platform"];
    public List<string> wallLayer = ["Ground"];
}
