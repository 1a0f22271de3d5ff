/*
 * Gives hazards, breakables and pickups their behaviour component, filled from the matching data
 * block of the catalog entry. BuildObject calls AddInteractive as its last step, when sprite,
 * body, colliders and animator are in place; entries with a rig don't come through here.
 */
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public sealed partial class TemplateBuilder
{
    /// <summary>What hurts, breaks or is taken: the hazard, breakable or pickup behaviour of its kind.</summary>
    private void AddInteractive(SceneObject root, ObjectTemplate t)
    {
        // Other kinds pass through unchanged. A matching kind without its data block still gets
        // the component, filled with that block's defaults.
        switch (t.kind)
        {
            case "Obstacle":
                AddObstacle(root, t.obstacle ?? new ObstacleData(), t.loopSound);
                break;
            case "Breakable":
                AddBreakable(root, t.breakable ?? new BreakableData());
                break;
            case "Pickup":
                AddPickup(root, t.pickup ?? new PickupData());
                break;
        }
    }

    private static void AddObstacle(SceneObject root, ObstacleData d, string loopSound)
    {
        var obstacle = root.AddComponent<Obstacle>();
        // A type name that doesn't parse, including one in the wrong case, becomes Static.
        obstacle.type = Enum.TryParse<Obstacle.ObstacleType>(d.type, out var type) ? type : Obstacle.ObstacleType.Static;
        obstacle.damage = d.damage;
        obstacle.animationDelay = d.animationDelay;
        obstacle.fadeTime = d.fadeTime;
        obstacle.moveDistance = d.moveDistance;
        obstacle.moveTime = d.moveTime;
        // Without a sound name no child is made and the obstacle's loopSound stays unassigned.
        if (loopSound.Length == 0) return;
        var sound = new SceneObject("LoopSound", root.Transform).AddComponent<AudioSource>();
        sound.Clip = loopSound;
        sound.Loop = true;
        sound.Volume = GameSceneAudio.EffectVolume;
        obstacle.loopSound = sound;
    }

    private void AddBreakable(SceneObject root, BreakableData d)
    {
        var breakable = root.AddComponent<BreakableObject>();
        // An unreadable material name falls back to Wood.
        breakable.surfMaterial = Enum.TryParse<BreakableObject.SurfaceMaterial>(d.surfMaterial, out var material) ? material : BreakableObject.SurfaceMaterial.Wood;
        breakable.breakDelay = d.breakDelay;
        breakable.explodeOnFall = d.explodeOnFall;
        breakable.breakable = d.breakable;
        breakable.isChest = d.isChest;
        breakable.soundDelay = d.soundDelay;
        // This keeps a reference to the emitter template itself, with no copy made here, unlike
        // the fuse below, which is instantiated as a child of the object.
        breakable.explosion = content.Emitter(d.explosion);
        // The fuse burns on the object itself, hidden until it is lit.
        if (content.Emitter(d.delayEffect) is { } fuse)
        {
            var lit = SceneObject.Instantiate(fuse, root.Transform);
            lit.SetActive(false);
            breakable.delayEffect = lit;
        }
    }

    private void AddPickup(SceneObject root, PickupData d)
    {
        var pickup = root.AddComponent<PickupObject>();
        // A type that doesn't parse falls back to Diamond, while the value is still taken from the
        // data.
        pickup.type = Enum.TryParse<PickupObject.ObjectType>(d.type, out var type) ? type : PickupObject.ObjectType.Diamond;
        pickup.value = d.value;
        pickup.pickupEffect = content.Emitter(d.effect);
    }
}
