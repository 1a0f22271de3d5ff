/*
 * Builds the list of animator controllers: one humanoid with three layers, and small single-layer
 * ones for doors, chests, projectiles and other objects. Layer collects states and transitions
 * through chained calls, and the condition helpers produce the tuples its T method turns into
 * AnimatorCondition objects. Simple prepares an object's layer and returns a Pending, whose With
 * adds the transitions and yields the finished controller. States, parameters and clips are tied
 * together by plain strings that nothing here checks, so a rename must be made in every place,
 * including HumanoidClips and ObjectClips. The order of the T calls is behaviour, because it
 * becomes the order of the transitions.
 */
using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>
/// The animation controllers, as data: the parameters the character code writes, the states with
/// their clips and the transitions between them, checked in the order listed (first match wins).
/// "Any" transitions never re-enter the state they lead to.
/// </summary>
public static class Controllers
{
    private sealed class Layer(string name, int index, string def)
    {
        public readonly List<AnimatorStateData> States = [];
        public readonly List<AnimatorTransitionData> Transitions = [];

        public Layer S(string state, string clip, float speed = 1)
        {
            States.Add(new AnimatorStateData(state, clip, speed));
            return this;
        }

        /// <summary>
        /// Adds one rule after those already listed. A null exit means no exit time, and leaving
        /// out the conditions gives an empty list, as in Revive to Idle, which depends on its exit
        /// time alone. One condition can be passed bare; several go in brackets.
        /// </summary>
        public Layer T(string from, string to, float? exit = null, float duration = 0.08f, params (string P, string Op, float V)[] when)
        {
            Transitions.Add(new AnimatorTransitionData(from, to, when.Select(w => new AnimatorCondition(w.P, w.Op, w.V)).ToList(), exit, duration));
            return this;
        }

        /// <summary>
        /// Passes on the lists themselves, so finish the S and T calls first.
        /// </summary>
        public AnimatorLayerData Build() => new(name, index, def, States, Transitions);
    }

    /// <summary>
    /// The 0 in the flag and trigger helpers only fills the tuple: ContentWriter omits the value
    /// for "true", "false" and "trigger".
    /// </summary>
    private static (string, string, float) Is(string p) => (p, "true", 0);
    private static (string, string, float) Not(string p) => (p, "false", 0);
    private static (string, string, float) Gt(string p, float v) => (p, ">", v);
    private static (string, string, float) Lt(string p, float v) => (p, "<", v);
    private static (string, string, float) Trig(string p) => (p, "trigger", 0);

    /// <summary>Number of the layer holding "Roll"; the character plays it on the layer numbered like the "FX" object layer.</summary>
    public const int FxLayer = 1;
    /// <summary>Number of the layer holding the attack states.</summary>
    public const int ActionsLayer = 3;

    public static List<AnimatorControllerData> Build()
    {
        const string h = HumanoidClips.Prefix;
        var baseLayer = new Layer("Base", 0, "Idle")
            .S("Idle", h + "Idle").S("Walk", h + "Walk").S("Run", h + "Run").S("Jump", h + "Jump").S("Fall", h + "Fall")
            .S("WallSlide", h + "WallSlide").S("Climb", h + "Climb").S("Swim", h + "Swim").S("Crouch", h + "Crouch")
            .S("Die", h + "Die").S("Revive", h + "Revive").S("Zombie Idle", h + "Zombie Idle").S("Zombie Walk", h + "Zombie Walk");
        // Die stands first so that death wins over ladder, water and wall. Health is an int, so "<
        // 1" means 0 or less. It has to be back at 1 or more when "revive" is triggered, or the
        // Any rule would send Revive straight back to Die.
        baseLayer
            .T("Any", "Die", when: Lt("Health", 1))
            .T("Die", "Revive", when: Trig("revive"))
            .T("Revive", "Idle", exit: 1)
            .T("Any", "Climb", when: Is("IsOnLadder"))
            .T("Climb", "Idle", when: Not("IsOnLadder"))
            .T("Any", "Swim", when: Is("IsInWater"))
            .T("Swim", "Idle", when: Not("IsInWater"))
            .T("Any", "WallSlide", when: [Is("IsOnWall"), Not("IsGrounded")])
            .T("WallSlide", "Fall", when: Not("IsOnWall"))
            .T("Jump", "Fall", when: Lt("VelocityY", 0))
            .T("Jump", "Idle", when: Is("IsGrounded"))
            .T("Fall", "Idle", when: Is("IsGrounded"));
        // Added before the walking rules so that leaving the ground takes precedence over them.
        // The gap between -0.5 and 0.5 ignores small bumps: off the ground, a VelocityY of 2 leads
        // to Jump and -3 to Fall, but 0.3 matches neither and the state stays.
        foreach (var grounded in new[] { "Idle", "Walk", "Run", "Crouch", "Zombie Idle", "Zombie Walk" })
            baseLayer
                .T(grounded, "Jump", when: [Not("IsGrounded"), Gt("VelocityY", 0.5f)])
                .T(grounded, "Fall", when: [Not("IsGrounded"), Lt("VelocityY", -0.5f)]);
        // Speed changes go one step at a time: from Idle, an AbsX of 4 leads to Walk first and
        // then to Run. No rule goes from Walk to Crouch, so a walking character passes through
        // Idle. Both comparisons are strict, so a speed exactly on a threshold changes nothing.
        baseLayer
            .T("Idle", "Zombie Idle", when: Is("IsZombified"))
            .T("Zombie Idle", "Zombie Walk", when: Gt("AbsX", 0.2f))
            .T("Zombie Walk", "Zombie Idle", when: Lt("AbsX", 0.2f))
            .T("Idle", "Crouch", when: Is("IsCrouching"))
            .T("Crouch", "Idle", when: Not("IsCrouching"))
            .T("Idle", "Walk", when: Gt("AbsX", 0.2f))
            .T("Walk", "Run", when: Gt("AbsX", 3.5f))
            .T("Run", "Walk", when: Lt("AbsX", 3.5f))
            .T("Walk", "Idle", when: Lt("AbsX", 0.2f));

        // No transition leads into Roll; it has to be played directly on this layer, and the exit
        // time then returns it to Empty.
        var fx = new Layer("FX", FxLayer, "Empty").S("Empty", h + "Empty").S("Roll", h + "Roll").T("Roll", "Empty", exit: 1);

        // If several triggers are set at once, the one listed first wins, so Attack comes before
        // Hurt.
        var actions = new Layer("Actions", ActionsLayer, "Empty")
            .S("Empty", h + "Empty").S("Attack", h + "Attack").S("Quick Attack", h + "Quick Attack").S("Cast", h + "Cast")
            .S("Throw Main", h + "Throw Main").S("Throw Off", h + "Throw Off").S("Consume", h + "Consume")
            .S("Block", h + "Block").S("Hurt", h + "Hurt")
            .T("Any", "Attack", when: Trig("TriggerAttack"))
            .T("Any", "Quick Attack", when: Trig("TriggerQuickAttack"))
            .T("Any", "Cast", when: Trig("TriggerCast"))
            .T("Any", "Throw Main", when: Trig("TriggerThrowMain"))
            .T("Any", "Throw Off", when: Trig("TriggerThrowOff"))
            .T("Any", "Consume", when: Trig("TriggerConsume"))
            .T("Any", "Block", when: Trig("TriggerBlock"))
            .T("Any", "Hurt", when: Trig("TriggerHurt"))
            .T("Block", "Empty", when: Not("IsBlocking"));
        // Block is missing from this list on purpose of its rule above: it lasts until IsBlocking
        // turns false, while these states end by exit time.
        foreach (var s in new[] { "Attack", "Quick Attack", "Cast", "Throw Main", "Throw Off", "Consume", "Hurt" })
            actions.T(s, "Empty", exit: 1);

        // Every parameter named in a condition above must be declared here with the fitting kind.
        var humanoid = new AnimatorControllerData(Skeleton.Name,
        [
            new("IsGrounded", "bool"), new("IsOnWall", "bool"), new("IsOnLadder", "bool"), new("IsInWater", "bool"), new("IsOnIce", "bool"),
            new("IsCrouching", "bool"), new("HasMoveInput", "bool"), new("IsZombified", "bool"), new("IsBlocking", "bool"),
            new("AbsX", "float"), new("VelocityX", "float"), new("AbsY", "float"), new("VelocityY", "float"), new("LastHitDirection", "float"),
            new("WeaponType", "int"), new("Health", "int"),
            new("TriggerQuickAttack", "trigger"), new("TriggerAttack", "trigger"), new("TriggerCast", "trigger"), new("TriggerThrowOff", "trigger"),
            new("TriggerThrowMain", "trigger"), new("TriggerConsume", "trigger"), new("TriggerBlock", "trigger"), new("TriggerCombatAction", "trigger"),
            new("TriggerHurt", "trigger"), new("revive", "trigger"),
        ], [baseLayer.Build(), fx.Build(), actions.Build()]);

        var list = new List<AnimatorControllerData> { humanoid };
        list.Add(Simple("door", [new("open", "trigger")], "Closed", ("Closed", "door/Closed"), ("Open", "door/Open"))
            .With(l => l.T("Closed", "Open", when: Trig("open"))));
        list.Add(Simple("chest", [new("open", "trigger")], "Closed", ("Closed", "chest/Closed"), ("Open", "chest/Open"))
            .With(l => l.T("Closed", "Open", when: Trig("open"))));
        list.Add(Simple("flame", [new("flame", "bool")], "Off", ("Off", "flame/Off"), ("On", "flame/On"))
            .With(l => l.T("Off", "On", duration: 0, when: Is("flame")).T("On", "Off", duration: 0, when: Not("flame"))));
        // As Any never re-enters its target, a second "jump" during Jump does not restart the
        // clip.
        list.Add(Simple("spring", [new("jump", "trigger")], "Idle", ("Idle", "spring/Idle"), ("Jump", "spring/Jump"))
            .With(l => l.T("Any", "Jump", duration: 0, when: Trig("jump")).T("Jump", "Idle", exit: 1, duration: 0)));
        // With no parameters or transitions, Hit is reached only if code plays the state itself.
        // The empty With call is still needed to turn the Pending into a controller.
        list.Add(Simple("bolt", [], "Fly", ("Fly", "bolt/Fly"), ("Hit", "bolt/Hit")).With(l => { }));
        foreach (var (name, clip) in new[] { ("coin", "coin/Spin"), ("diamond", "diamond/Shine"), ("fireball", "fireball/Burn"), ("laser", "laser/Hum"), ("water", "water/Wave"), ("lava", "lava/Flow") })
            list.Add(Simple(name, [], "Loop", ("Loop", clip)).With(l => { }));
        return list;
    }

    private sealed record Pending(string Name, List<AnimatorParameterData> Parameters, Layer Layer)
    {
        /// <summary>
        /// Runs the callback before building, so its transitions are in the layer when the
        /// controller is created.
        /// </summary>
        public AnimatorControllerData With(Action<Layer> transitions)
        {
            transitions(Layer);
            return new AnimatorControllerData(Name, Parameters, [Layer.Build()]);
        }
    }

    /// <summary>
    /// Creates layer 0 with the states in the order given; def should name one of them.
    /// </summary>
    private static Pending Simple(string name, List<AnimatorParameterData> parameters, string def, params (string State, string Clip)[] states)
    {
        var l = new Layer("Base", 0, def);
        foreach (var (s, c) in states) l.S(s, c);
        return new Pending(name, parameters, l);
    }
}
