/*
 * Defines the humanoid's animation clips as keyframe tracks per body part. Build collects
 * ClipBuilder objects, most written out by hand and the rest produced by Gait and Throw, and turns
 * them into data in one pass at the end. Part names and Offset come from Skeleton through the
 * static using. A Move key is (time, x, y) and a Rot key is (time, angle), with times in the same
 * unit as the clip length. Looping clips end every track on its starting value so that the repeat
 * shows no jump, and the last key must move along when a length changes.
 */
using Zindral.Game.Gameplay;
using static Zindral.Tools.Assets.Skeleton;

namespace Zindral.Tools.Assets;

/// <summary>
/// The clips of the humanoid skeleton. Angles are degrees, counter-clockwise, so for a limb hanging
/// down a positive angle swings it forward (the character faces right); a knee bends with a negative
/// lower-leg angle, an elbow with a positive lower-arm angle.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// Controllers puts the same prefix before its clip names, so both sides change together.
    /// </summary>
    public const string Prefix = Skeleton.Name + "/";

    private static ClipBuilder B(string name, float length, bool loop) => new(Prefix + name, length, loop, Offset);

    public static List<AnimationClipData> Build()
    {
        var clips = new List<ClipBuilder>();

        // One slow breath: the torso sinks by 1 at the midpoint and returns. Two equal keys, as on
        // LowerArmBack, hold a part still for the whole clip.
        clips.Add(B("Idle", 1.6f, true)
            .Move(Torso, (0, 0, 0), (0.8f, 0, -1), (1.6f, 0, 0))
            .Rot(UpperArmFront, (0, 8), (0.8f, 12), (1.6f, 8))
            .Rot(LowerArmFront, (0, 30), (0.8f, 34), (1.6f, 30))
            .Rot(UpperArmBack, (0, -6), (0.8f, -9), (1.6f, -6))
            .Rot(LowerArmBack, (0, 12), (1.6f, 12))
            .Rot(Head, (0, 0), (0.8f, -3), (1.6f, 0)));

        // Walk and Run share one leg pattern. Run has a shorter cycle, wider swings and a stronger
        // lean; the lean is negative because clockwise is forward for a character facing right.
        clips.Add(Gait("Walk", 0.9f, legSwing: 22, kneeLift: 45, armSwing: 18, lean: -2, bob: 1));
        clips.Add(Gait("Run", 0.5f, legSwing: 38, kneeLift: 75, armSwing: 45, lean: -10, bob: 1));

        // Dips by 2 before rising, then has the legs tucked by 0.15. The Jump state has no exit
        // time, so VelocityY or landing ends it, not the length of this clip.
        clips.Add(B("Jump", 0.4f, false)
            .Move(Torso, (0, 0, -2), (0.12f, 0, 1), (0.4f, 0, 1))
            .Rot(UpperLegFront, (0, 10), (0.15f, 55), (0.4f, 50))
            .Rot(LowerLegFront, (0, -20), (0.15f, -80), (0.4f, -70))
            .Rot(UpperLegBack, (0, -5), (0.15f, -15), (0.4f, -10))
            .Rot(LowerLegBack, (0, -15), (0.15f, -50), (0.4f, -45))
            .Rot(UpperArmFront, (0, 20), (0.15f, 140), (0.4f, 130))
            .Rot(LowerArmFront, (0, 20), (0.4f, 20))
            .Rot(UpperArmBack, (0, -20), (0.15f, -70), (0.4f, -60)));

        // Loops because a fall has no fixed duration; the limbs drift a few degrees around a
        // spread pose until IsGrounded ends the state.
        clips.Add(B("Fall", 0.6f, true)
            .Rot(UpperLegFront, (0, 25), (0.3f, 30), (0.6f, 25))
            .Rot(LowerLegFront, (0, -35), (0.3f, -25), (0.6f, -35))
            .Rot(UpperLegBack, (0, -18), (0.3f, -12), (0.6f, -18))
            .Rot(LowerLegBack, (0, -20), (0.3f, -30), (0.6f, -20))
            .Rot(UpperArmFront, (0, 150), (0.3f, 162), (0.6f, 150))
            .Rot(LowerArmFront, (0, 25), (0.3f, 10), (0.6f, 25))
            .Rot(UpperArmBack, (0, -140), (0.3f, -128), (0.6f, -140))
            .Rot(LowerArmBack, (0, 10), (0.3f, 25), (0.6f, 10)));

        // The torso makes a full clockwise turn at an even pace, -120 degrees every 0.15. Ending
        // on -360 instead of 0 keeps the turn going forward and still finishes upright. Knees and
        // hips stay tucked from 0.1 to 0.35, while the body is raised by 5.
        clips.Add(B("Roll", 0.45f, false)
            .Move(Torso, (0, 0, 0), (0.1f, 0, 5), (0.35f, 0, 5), (0.45f, 0, 0))
            .Rot(Torso, (0, 0), (0.15f, -120), (0.3f, -240), (0.45f, -360))
            .Rot(UpperLegFront, (0, 20), (0.1f, 85), (0.35f, 85), (0.45f, 20))
            .Rot(LowerLegFront, (0, -20), (0.1f, -120), (0.35f, -120), (0.45f, -20))
            .Rot(UpperLegBack, (0, 10), (0.1f, 75), (0.35f, 75), (0.45f, 10))
            .Rot(LowerLegBack, (0, -20), (0.1f, -115), (0.35f, -115), (0.45f, -20))
            .Rot(UpperArmFront, (0, 40), (0.1f, 70), (0.35f, 70), (0.45f, 40))
            .Rot(UpperArmBack, (0, 30), (0.1f, 60), (0.35f, 60), (0.45f, 30)));

        // The back arm swings backward and up to about -150, while the torso tilts slightly back.
        // Only the arms move, by 5 degrees, so the pose reads as a steady hold.
        clips.Add(B("WallSlide", 0.4f, true)
            .Rot(Torso, (0, 6), (0.4f, 6))
            .Rot(UpperArmBack, (0, -150), (0.2f, -145), (0.4f, -150))
            .Rot(LowerArmBack, (0, -20), (0.4f, -20))
            .Rot(UpperArmFront, (0, 35), (0.2f, 40), (0.4f, 35))
            .Rot(UpperLegFront, (0, 25), (0.4f, 25))
            .Rot(LowerLegFront, (0, -45), (0.4f, -45))
            .Rot(UpperLegBack, (0, -15), (0.4f, -15)));

        // The two sides run half a cycle apart: what the front arm and leg do at 0, the back ones
        // do at 0.3. The torso rises twice per loop, once for each reach.
        clips.Add(B("Climb", 0.6f, true)
            .Rot(UpperArmFront, (0, 160), (0.3f, 115), (0.6f, 160))
            .Rot(LowerArmFront, (0, 0), (0.3f, 40), (0.6f, 0))
            .Rot(UpperArmBack, (0, 115), (0.3f, 160), (0.6f, 115))
            .Rot(LowerArmBack, (0, 40), (0.3f, 0), (0.6f, 40))
            .Rot(UpperLegFront, (0, 45), (0.3f, 10), (0.6f, 45))
            .Rot(LowerLegFront, (0, -70), (0.3f, -20), (0.6f, -70))
            .Rot(UpperLegBack, (0, 10), (0.3f, 45), (0.6f, 10))
            .Rot(LowerLegBack, (0, -20), (0.3f, -70), (0.6f, -20))
            .Move(Torso, (0, 0, 0), (0.15f, 0, 1), (0.3f, 0, 0), (0.45f, 0, 1), (0.6f, 0, 0)));

        // The torso lies almost flat at about -70, and the head turns back by 45 to look ahead.
        // The legs kick twice for each arm stroke, hence their extra keys at 0.2 and 0.6.
        clips.Add(B("Swim", 0.8f, true)
            .Move(Torso, (0, 0, 5), (0.4f, 0, 6), (0.8f, 0, 5))
            .Rot(Torso, (0, -70), (0.4f, -66), (0.8f, -70))
            .Rot(Head, (0, 45), (0.8f, 45))
            .Rot(UpperArmFront, (0, 180), (0.4f, 60), (0.8f, 180))
            .Rot(LowerArmFront, (0, 0), (0.2f, 20), (0.4f, 40), (0.8f, 0))
            .Rot(UpperArmBack, (0, 60), (0.4f, 180), (0.8f, 60))
            .Rot(LowerArmBack, (0, 40), (0.4f, 0), (0.6f, 20), (0.8f, 40))
            .Rot(UpperLegFront, (0, 15), (0.2f, -15), (0.4f, 15), (0.6f, -15), (0.8f, 15))
            .Rot(UpperLegBack, (0, -15), (0.2f, 15), (0.4f, -15), (0.6f, 15), (0.8f, -15))
            .Rot(LowerLegFront, (0, -10), (0.8f, -10))
            .Rot(LowerLegBack, (0, -10), (0.8f, -10)));

        // A still pose: each track has the same value at both ends, and the torso is lowered by 4
        // to go with the bent legs.
        clips.Add(B("Crouch", 0.5f, true)
            .Move(Torso, (0, 0, -4), (0.5f, 0, -4))
            .Rot(Torso, (0, -8), (0.5f, -8))
            .Rot(UpperLegFront, (0, 55), (0.5f, 55))
            .Rot(LowerLegFront, (0, -85), (0.5f, -85))
            .Rot(UpperLegBack, (0, 35), (0.5f, 35))
            .Rot(LowerLegBack, (0, -90), (0.5f, -90))
            .Rot(UpperArmFront, (0, 30), (0.5f, 30))
            .Rot(LowerArmFront, (0, 40), (0.5f, 40))
            .Rot(UpperArmBack, (0, 20), (0.5f, 20)));

        // Falls onto the back, since +90 is counter-clockwise for a character facing right. Revive
        // starts from the torso and upper arm values of the last keys here, so change both clips
        // together.
        clips.Add(B("Die", 0.9f, false)
            .Move(Torso, (0, 0, 0), (0.3f, -1, -2), (0.6f, -3, -9), (0.9f, -3, -10))
            .Rot(Torso, (0, 0), (0.3f, 35), (0.6f, 88), (0.9f, 90))
            .Rot(Head, (0, 0), (0.4f, 15), (0.9f, 5))
            .Rot(UpperLegFront, (0, 0), (0.4f, 30), (0.9f, 10))
            .Rot(LowerLegFront, (0, 0), (0.4f, -30), (0.9f, -5))
            .Rot(UpperLegBack, (0, 0), (0.4f, 10), (0.9f, 0))
            .Rot(UpperArmFront, (0, 10), (0.4f, 120), (0.9f, 160))
            .Rot(UpperArmBack, (0, -10), (0.4f, 150), (0.9f, 175)));

        // Picks up Die's final torso position, its angle of 90 and its arm angles of 160 and 175,
        // then ends with the arms at 8 and -6, where Idle begins.
        clips.Add(B("Revive", 0.5f, false)
            .Move(Torso, (0, -3, -10), (0.25f, -1, -4), (0.5f, 0, 0))
            .Rot(Torso, (0, 90), (0.25f, 30), (0.5f, 0))
            .Rot(UpperArmFront, (0, 160), (0.3f, 60), (0.5f, 8))
            .Rot(UpperArmBack, (0, 175), (0.3f, 40), (0.5f, -6)));

        // Both arms are stretched forward and sway in opposite directions: the front one goes from
        // 82 to 76 while the back one goes from 76 to 84.
        clips.Add(B("Zombie Idle", 1.4f, true)
            .Rot(Torso, (0, -6), (0.7f, -9), (1.4f, -6))
            .Rot(Head, (0, 8), (0.7f, 14), (1.4f, 8))
            .Rot(UpperArmFront, (0, 82), (0.7f, 76), (1.4f, 82))
            .Rot(UpperArmBack, (0, 76), (0.7f, 84), (1.4f, 76))
            .Rot(LowerArmFront, (0, 5), (1.4f, 5))
            .Rot(LowerArmBack, (0, 5), (1.4f, 5)));

        // A stiff shuffle: a knee bends to -40 only while its own leg swings forward, at 0.275 for
        // the back leg and at 0.825 for the front one.
        clips.Add(B("Zombie Walk", 1.1f, true)
            .Move(Torso, (0, 0, 0), (0.275f, 0, -1), (0.55f, 0, 0), (0.825f, 0, -1), (1.1f, 0, 0))
            .Rot(Torso, (0, -8), (0.55f, -4), (1.1f, -8))
            .Rot(Head, (0, 10), (0.55f, 18), (1.1f, 10))
            .Rot(UpperArmFront, (0, 85), (0.55f, 75), (1.1f, 85))
            .Rot(UpperArmBack, (0, 75), (0.55f, 85), (1.1f, 75))
            .Rot(UpperLegFront, (0, 20), (0.55f, -20), (1.1f, 20))
            .Rot(LowerLegFront, (0, -5), (0.275f, -10), (0.55f, -5), (0.825f, -40), (1.1f, -5))
            .Rot(UpperLegBack, (0, -20), (0.55f, 20), (1.1f, -20))
            .Rot(LowerLegBack, (0, -5), (0.275f, -40), (0.55f, -5), (0.825f, -10), (1.1f, -5)));

        // Action layer: these key only the parts they move; the base layer keeps the rest.
        clips.Add(B("Empty", 0.1f, true));

        // Winds up to 200 by 0.12, then sweeps down to 30 by 0.27, with the torso leaning back
        // first and then into the blow. The front arm starts and ends at 10 and 30, close to Idle,
        // so that entering and leaving the clip needs little blending.
        clips.Add(B("Attack", 0.45f, false)
            .Rot(UpperArmFront, (0, 10), (0.12f, 200), (0.2f, 90), (0.27f, 30), (0.45f, 10))
            .Rot(LowerArmFront, (0, 30), (0.12f, 20), (0.2f, 10), (0.27f, 10), (0.45f, 30))
            .Rot(MainItem, (0, -50), (0.12f, -150), (0.2f, -150), (0.27f, -160), (0.45f, -50))
            .Rot(UpperArmBack, (0, -6), (0.12f, -35), (0.27f, 25), (0.45f, -6))
            .Rot(Torso, (0, 0), (0.12f, 8), (0.27f, -12), (0.45f, 0))
            .Rot(UpperLegFront, (0, 0), (0.27f, 25), (0.45f, 0))
            .Rot(LowerLegFront, (0, 0), (0.27f, -20), (0.45f, 0)));

        // A thrust instead of a swing: the elbow folds to 90 at 0.08, then straightens to 10 as
        // the upper arm reaches 80 at 0.15.
        clips.Add(B("Quick Attack", 0.3f, false)
            .Rot(UpperArmFront, (0, 10), (0.08f, -20), (0.15f, 80), (0.3f, 10))
            .Rot(LowerArmFront, (0, 30), (0.08f, 90), (0.15f, 10), (0.3f, 30))
            .Rot(MainItem, (0, -50), (0.08f, -90), (0.15f, -180), (0.3f, -50))
            .Rot(Torso, (0, 0), (0.08f, 5), (0.15f, -10), (0.3f, 0)));

        // The front arm holds its aim from 0.2 to 0.55. Meanwhile the back elbow folds to 70 and
        // snaps open to 10 between 0.4 and 0.46. OnCastComplete at 0.45 belongs to that snap, so
        // retime the event along with those keys.
        clips.Add(B("Cast", 0.7f, false)
            .Rot(UpperArmFront, (0, 10), (0.2f, 80), (0.55f, 80), (0.7f, 10))
            .Rot(LowerArmFront, (0, 30), (0.2f, 10), (0.55f, 10), (0.7f, 30))
            .Rot(MainItem, (0, 0), (0.2f, -90), (0.55f, -90), (0.7f, 0))
            .Rot(UpperArmBack, (0, -6), (0.2f, 80), (0.4f, 70), (0.46f, 75), (0.55f, 75), (0.7f, -6))
            .Rot(LowerArmBack, (0, 12), (0.2f, 20), (0.4f, 70), (0.46f, 10), (0.7f, 12))
            .Rot(Torso, (0, 0), (0.2f, 4), (0.46f, -2), (0.7f, 0))
            .Event(0.15f, "OnCastEffect")
            .Event(0.45f, "OnCastComplete"));

        // Both hands share one motion; the separate event names tell which hand let go.
        clips.Add(Throw("Throw Main", UpperArmFront, LowerArmFront, MainItem, "OnThrowMainComplete"));
        clips.Add(Throw("Throw Off", UpperArmBack, LowerArmBack, OffItem, "OnThrowOffComplete"));

        clips.Add(B("Consume", 0.8f, false)
            .Rot(UpperArmFront, (0, 10), (0.25f, 135), (0.55f, 135), (0.8f, 10))
            .Rot(LowerArmFront, (0, 30), (0.25f, 95), (0.55f, 95), (0.8f, 30))
            .Rot(Head, (0, 0), (0.3f, 12), (0.55f, 12), (0.8f, 0)));

        // Loops, because the Block state lasts as long as IsBlocking does; only the torso moves,
        // by one degree.
        clips.Add(B("Block", 0.5f, true)
            .Rot(UpperArmBack, (0, 75), (0.5f, 75))
            .Rot(LowerArmBack, (0, 15), (0.5f, 15))
            .Rot(OffItem, (0, -90), (0.5f, -90))
            .Rot(UpperArmFront, (0, 25), (0.5f, 25))
            .Rot(Torso, (0, 5), (0.25f, 6), (0.5f, 5)));

        // A sharp recoil within 0.08, followed by a slower recovery over the remaining 0.22.
        clips.Add(B("Hurt", 0.3f, false)
            .Rot(Torso, (0, 0), (0.08f, 16), (0.3f, 0))
            .Rot(Head, (0, 0), (0.08f, 12), (0.3f, 0))
            .Rot(UpperArmFront, (0, 10), (0.08f, -35), (0.3f, 10))
            .Rot(UpperArmBack, (0, -6), (0.08f, 45), (0.3f, -6)));

        return clips.Select(c => c.Build()).ToList();
    }

    /// <summary>
    /// Builds a looping step cycle in which the back leg repeats the front leg half a cycle later.
    /// Each arm swings against the leg on its own side: in Run, the front leg starts at 38 while
    /// the front arm starts at -45 + 10 = -35.
    /// </summary>
    private static ClipBuilder Gait(string name, float len, float legSwing, float kneeLift, float armSwing, float lean, float bob)
    {
        // A quarter of the cycle. For Run, 0.5 / 4 = 0.125, so the poses fall at 0, 0.125, 0.25,
        // 0.375 and 0.5.
        float q = len / 4;
        // The body bobs up at q and 3q, when the upper legs pass each other at 0. The full
        // kneeLift comes in the middle of a leg's forward swing, at 3q for the front and q for the
        // back. The head undoes half the lean: -10 in Run gives +5.
        return B(name, len, true)
            .Move(Torso, (0, 0, 0), (q, 0, bob), (2 * q, 0, 0), (3 * q, 0, bob), (len, 0, 0))
            .Rot(Torso, (0, lean), (len, lean))
            .Rot(Head, (0, -lean * 0.5f), (len, -lean * 0.5f))
            .Rot(UpperLegFront, (0, legSwing), (q, 0), (2 * q, -legSwing), (3 * q, 0), (len, legSwing))
            .Rot(LowerLegFront, (0, -5), (q, -15), (2 * q, -10), (3 * q, -kneeLift), (len, -5))
            .Rot(UpperLegBack, (0, -legSwing), (q, 0), (2 * q, legSwing), (3 * q, 0), (len, -legSwing))
            .Rot(LowerLegBack, (0, -10), (q, -kneeLift), (2 * q, -5), (3 * q, -15), (len, -10))
            .Rot(UpperArmFront, (0, -armSwing + 10), (2 * q, armSwing + 10), (len, -armSwing + 10))
            .Rot(LowerArmFront, (0, 25), (2 * q, 55), (len, 25))
            .Rot(UpperArmBack, (0, armSwing), (2 * q, -armSwing), (len, armSwing))
            .Rot(LowerArmBack, (0, 55), (2 * q, 25), (len, 55));
    }

    /// <summary>
    /// The event fires at 0.3 and the item is hidden by 0.31, so the held item disappears just as
    /// it is thrown. The opacity key at 0.3 keeps it visible until then, and it fades back in
    /// between 0.5 and 0.55 for the return to rest.
    /// </summary>
    private static ClipBuilder Throw(string name, string upper, string lower, string item, string completeEvent) =>
        B(name, 0.55f, false)
            .Rot(upper, (0, 10), (0.18f, 200), (0.3f, 60), (0.55f, 10))
            .Rot(lower, (0, 30), (0.18f, 40), (0.3f, 10), (0.55f, 30))
            .Alpha(item, (0, 1), (0.3f, 1), (0.31f, 0), (0.5f, 0), (0.55f, 1))
            .Rot(Torso, (0, 0), (0.18f, 10), (0.3f, -10), (0.55f, 0))
            .Event(0.3f, completeEvent);
}
