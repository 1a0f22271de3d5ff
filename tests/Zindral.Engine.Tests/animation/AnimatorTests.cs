/*
 * Checks the Animator by building small objects and controllers in code, advancing the engine by
 * hand and reading back poses, states and event counts. Rig supplies a body with named parts and
 * Swing a clip that moves them, while Fighter supplies a two-layer state machine whose clips have
 * no tracks, so its tests look at states and times alone. A test typically assigns a controller,
 * changes parameters or calls Play, steps the engine so that transitions and poses are worked out,
 * and then asserts. The expected numbers come from counting steps, so changing a step count, clip
 * length or key time means redoing the sums.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Animation;

/// <summary>
/// Step(n) moves time on by n steps of 0.02 s, so 25 steps make 0.5 s; a step that enters a state
/// through a transition adds no time to that state.
/// </summary>
public sealed class AnimatorTests : EngineTestBase
{
    /// <summary>
    /// The tests tell the two sprites apart by reference with Assert.Same, so the rig and the clips
    /// must use these same instances.
    /// </summary>
    private static readonly Sprite Open = new("open", "sheet", 0, 0, 8, 8, new Vector2(0.5f, 0.5f));
    private static readonly Sprite Closed = new("closed", "sheet", 8, 0, 8, 8, new Vector2(0.5f, 0.5f));

    /// <summary>Counts the clip events it receives.</summary>
    private sealed class Listener : Component
    {
        public int Steps, Starts, Floats;
        public float LastFloat;

        /// <summary>
        /// Clips name these methods by string, so a rename must be made in the events too. This one
        /// is private and is still called, as the footstep counts show.
        /// </summary>
        private void OnFootstep() => Steps++;

        public void OnCycleStart() => Starts++;

        public void OnPower(float value)
        {
            Floats++;
            LastFloat = value;
        }
    }

    /// <summary>A character-like rig: Body with an Arm holding a Hand sprite.</summary>
    private static (SceneObject Root, Transform Arm, SpriteRenderer Hand) Rig()
    {
        // The names form the paths clips use, such as "Body/Arm". The arm at (0.3, 0.5) with
        // rotation 0 and the Open sprite make the rest pose that a state without a clip must bring
        // back.
        var root = new SceneObject("Hero");
        var body = new SceneObject("Body", root.Transform);
        var arm = new SceneObject("Arm", body.Transform);
        arm.Transform.LocalPosition = new Vector2(0.3f, 0.5f);
        var hand = new SceneObject("Hand", arm.Transform);
        var renderer = hand.AddComponent<SpriteRenderer>();
        renderer.Sprite = Open;
        return (root, arm.Transform, renderer);
    }

    /// <summary>
    /// At 0.5 s the arm is at 45 degrees and at (0.5, 0.7), the hand shows Closed and its opacity
    /// is 0.5: numbers blend between keys, while the sprite switches at its key.
    /// </summary>
    private static AnimationClip Swing()
    {
        var clip = new AnimationClip("Swing", 1f, loop: false);
        var arm = clip.Track("Body/Arm");
        arm.Rotation.Add(new Keyframe(0f, 0f));
        arm.Rotation.Add(new Keyframe(1f, 90f));
        arm.Position.Add(new Vector2Keyframe(0f, new Vector2(0.3f, 0.5f)));
        arm.Position.Add(new Vector2Keyframe(0.5f, new Vector2(0.5f, 0.7f)));
        var hand = clip.Track("Hand"); // a bare name finds the part deeper down
        hand.Sprite.Add(new SpriteKeyframe(0f, Open));
        hand.Sprite.Add(new SpriteKeyframe(0.5f, Closed));
        hand.Opacity.Add(new Keyframe(0f, 1f));
        hand.Opacity.Add(new Keyframe(1f, 0f));
        return clip;
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.07f)]
    [InlineData(0.3f)]
    public void ClipEventFiresOncePerLoopWhateverTheFrameLength(float frame)
    {
        var clip = new AnimationClip("Walk", 0.5f).AddEvent(0.25f, "OnFootstep").AddEvent(0f, "OnCycleStart");
        var controller = new AnimatorController("Walker");
        controller.AddLayer("Base").AddState("Walk", clip);
        var o = new SceneObject("Walker");
        var listener = o.AddComponent<Listener>();
        o.AddComponent<Animator>().Controller = controller;

        // The frame counts are 120, 34 and 8, which play 2.4, 2.38 and 2.4 s. With 0.3 s frames
        // one tick can pass both events, as the first does with 0 and 0.25, and neither may be
        // lost.
        var frames = (int)MathF.Round(2.4f / frame);
        for (var i = 0; i < frames; i++) EngineLoop.Tick(frame);

        var played = frames * frame; // about 2.4 s: passes 0.25, 0.75, ..., 2.25 and starts at 0, 0.5, ..., 2.0
        // For 2.4 s, (2.4 - 0.25) / 0.5 is 4.3, so 4 + 1 = 5 footsteps; 2.4 / 0.5 is 4.8, so 5
        // starts, the one at time 0 included.
        Assert.Equal((int)MathF.Floor((played - 0.25f) / 0.5f) + 1, listener.Steps);
        Assert.Equal((int)MathF.Floor(played / 0.5f) + 1, listener.Starts);
    }

    [Fact]
    public void EventOfAClipThatDoesNotLoopFiresOnceWithItsArgument()
    {
        var clip = new AnimationClip("Cast", 0.4f, loop: false);
        clip.Events.Add(new AnimationEvent(0.3f, "OnPower", FloatParameter: 2.5f));
        var controller = new AnimatorController("Caster");
        controller.AddLayer("Base").AddState("Cast", clip);
        var o = new SceneObject("Caster");
        var listener = o.AddComponent<Listener>();
        o.AddComponent<Animator>().Controller = controller;

        EngineLoop.Step(100);
        Assert.Equal(1, listener.Floats);
        Assert.Equal(2.5f, listener.LastFloat);
    }

    [Fact]
    public void ClipPosesChildPartsByPathAndRestoresThemWhenAnotherStatePlays()
    {
        var (root, arm, hand) = Rig();
        var controller = new AnimatorController("Hero");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", null);
        layer.AddState("Swing", Swing());
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        EngineLoop.Step();

        animator.Play("Swing");
        EngineLoop.Step(25); // 0.5 s in
        Assert.Equal(45f, arm.LocalRotation, 1);
        Assert.Equal(0.5f, arm.LocalPosition.X, 3);
        Assert.Same(Closed, hand.Sprite);
        Assert.Equal(0.5f, hand.Color.A, 2);

        // With the first 25 this makes 65 steps, 1.3 s. NormalizedTime goes on counting past 1
        // after a clip that doesn't loop has ended, hence the range around 1.3.
        EngineLoop.Step(40); // past the end: the pose holds
        Assert.Equal(90f, arm.LocalRotation, 3);
        Assert.Equal(0f, hand.Color.A, 3);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1.2f, 1.4f);

        // Idle has no clip, so nothing poses the parts and they return to the values Rig gave
        // them, the offset (0.3, 0.5) included, not to zero.
        animator.Play("Idle");
        EngineLoop.Step();
        Assert.Equal(0f, arm.LocalRotation);
        Assert.Equal(new Vector2(0.3f, 0.5f), arm.LocalPosition);
        Assert.Same(Open, hand.Sprite);
        Assert.Equal(1f, hand.Color.A);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
    }

    private static (Animator Animator, AnimatorController Controller) Fighter()
    {
        // The defaults keep the machine at rest: with IsGrounded at 0 the any-state transition
        // would lead to Fall, and with Health at 0 the other one would lead to Dead.
        var controller = new AnimatorController("Fighter")
            .AddParameter("IsGrounded", AnimatorParameterType.Bool, 1f)
            .AddParameter("AbsX", AnimatorParameterType.Float)
            .AddParameter("TriggerAttack", AnimatorParameterType.Trigger)
            .AddParameter("Health", AnimatorParameterType.Int, 100f);
        var moves = controller.AddLayer("Base");
        var idle = moves.AddState("Idle", new AnimationClip("Idle", 1f));
        var run = moves.AddState("Run", new AnimationClip("Run", 0.5f));
        var fall = moves.AddState("Fall", new AnimationClip("Fall", 1f));
        idle.AddTransition(run).When(AnimatorConditionMode.Greater, "AbsX", 0.1f);
        run.AddTransition(idle).When(AnimatorConditionMode.Less, "AbsX", 0.1f);
        moves.AddAnyStateTransition(fall).When(AnimatorConditionMode.IfNot, "IsGrounded");
        fall.AddTransition(idle).When(AnimatorConditionMode.If, "IsGrounded");

        var combat = controller.AddLayer("Combat");
        var none = combat.AddState("None", null);
        var attack = combat.AddState("Attack", new AnimationClip("Attack", 0.4f, loop: false));
        combat.AddState("Dead", null);
        none.AddTransition(attack).When(AnimatorConditionMode.If, "TriggerAttack");
        attack.AddTransition(none).AfterExitTime(1f);
        combat.AddAnyStateTransition(combat.FindState("Dead")!).When(AnimatorConditionMode.Less, "Health", 1f);

        var o = new SceneObject("Fighter");
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, controller);
    }

    [Fact]
    public void ParametersDriveTransitionsOnEachLayer()
    {
        var (animator, _) = Fighter();
        EngineLoop.Step();
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        Assert.Equal("None", animator.GetCurrentStateName("Combat"));

        animator.SetFloat("AbsX", 5f);
        EngineLoop.Step();
        Assert.Equal("Run", animator.GetCurrentStateName(0));

        animator.SetBool("IsGrounded", false);
        // The first step enters Fall and the other two add 0.04 s of its 1 s clip. If the
        // any-state transition fired again while in Fall, the time would start over and miss the
        // range.
        EngineLoop.Step(3);
        Assert.True(animator.IsInState(0, "Fall")); // from any state, and not restarted while there
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.03f, 0.05f);

        animator.SetBool("IsGrounded", true);
        // AbsX goes back to 0 as well; left at 5 it would send Idle straight on to Run.
        animator.SetFloat("AbsX", 0f);
        EngineLoop.Step(2);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        Assert.Equal(100, animator.GetInteger("Health"));
    }

    [Fact]
    public void TriggerFiresOneTransitionAndExitTimeEndsTheState()
    {
        var (animator, _) = Fighter();
        EngineLoop.Step();
        animator.SetTrigger("TriggerAttack");
        EngineLoop.Step();
        Assert.Equal("Attack", animator.GetCurrentStateName(1));
        // A trigger left set would start Attack again once the layer is back in None.
        Assert.False(animator.GetBool("TriggerAttack")); // consumed

        EngineLoop.Step(19); // 0.38 s of a 0.4 s clip
        Assert.Equal("Attack", animator.GetCurrentStateName(1));
        EngineLoop.Step(2);
        Assert.Equal("None", animator.GetCurrentStateName(1));

        animator.SetInteger("Health", 0);
        EngineLoop.Step();
        Assert.Equal("Dead", animator.GetCurrentStateName(1));
        Assert.Equal("Idle", animator.GetCurrentStateName(0)); // the base layer is untouched
    }

    [Fact]
    public void PlayPicksAStateOnALayerByNameAndKeepsAPlayingOneGoing()
    {
        var (animator, _) = Fighter();
        EngineLoop.Step();
        animator.Play("Attack", 1);
        EngineLoop.Step(5);
        var t = animator.GetCurrentAnimatorStateInfo(1).NormalizedTime;
        // Play without a time leaves a state that is already playing alone, so its time is
        // unchanged; the call with an explicit 0f is what restarts it.
        animator.Play("Attack", 1);
        Assert.Equal(t, animator.GetCurrentAnimatorStateInfo(1).NormalizedTime);
        animator.Play("Attack", 1, 0f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(1).NormalizedTime);

        // A state chosen by Play shows at once, so no step is taken here; a step would send Run
        // back to Idle, since AbsX is still 0.
        animator.Play("Run"); // -1: the first layer that has it
        Assert.Equal("Run", animator.GetCurrentStateName(0));
        // An unknown state name changes nothing, and a layer index out of range gives an empty
        // name instead of an exception.
        animator.Play("Nowhere", 0);
        Assert.Equal("Run", animator.GetCurrentStateName(0));
        Assert.Equal("", animator.GetCurrentStateName(7));
    }

    [Fact]
    public void HigherLayerOverridesTheSamePartAndWeightBlends()
    {
        var (root, arm, _) = Rig();
        var lowered = new AnimationClip("Lowered", 1f);
        lowered.Track("Body/Arm").Rotation.Add(new Keyframe(0f, -20f));
        var raised = new AnimationClip("Raised", 1f);
        raised.Track("Body/Arm").Rotation.Add(new Keyframe(0f, 60f));
        var controller = new AnimatorController("Layers");
        controller.AddLayer("Base").AddState("Lowered", lowered);
        var top = controller.AddLayer("Arms");
        top.AddState("Empty", null);
        top.AddState("Raised", raised);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        EngineLoop.Step();
        Assert.Equal(-20f, arm.LocalRotation, 3); // an empty state leaves the part to the layer below
        animator.Play("Raised", 1);
        EngineLoop.Step();
        Assert.Equal(60f, arm.LocalRotation, 3);
        // Half weight puts the arm midway from the lower layer's -20 to the upper layer's 60: -20
        // + 0.5 * 80 = 20.
        animator.SetLayerWeight(1, 0.5f);
        EngineLoop.Step();
        Assert.Equal(20f, arm.LocalRotation, 3);
    }

    [Fact]
    public void CrossFadeBlendsOverItsDurationAndReportsBothStates()
    {
        var (root, arm, _) = Rig();
        var a = new AnimationClip("A", 1f);
        a.Track("Body/Arm").Rotation.Add(new Keyframe(0f, 0f));
        var b = new AnimationClip("B", 1f);
        b.Track("Body/Arm").Rotation.Add(new Keyframe(0f, 100f));
        var controller = new AnimatorController("Fade").AddParameter("Go", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        var sa = layer.AddState("A", a);
        var sb = layer.AddState("B", b);
        sa.AddTransition(sb).When(AnimatorConditionMode.If, "Go").Over(0.2f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        EngineLoop.Step();

        animator.SetBool("Go", true);
        EngineLoop.Step(1); // the transition starts
        // The step before starts the fade at 0 s; five more reach 0.1 s, so the arm stands halfway
        // between 0 and 100. Until the fade ends the current state is still A and B is the next
        // one.
        EngineLoop.Step(5); // 0.1 s of 0.2
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("A", animator.GetCurrentStateName(0));
        Assert.Equal("B", animator.GetNextAnimatorStateInfo(0).Name);
        Assert.Equal(50f, arm.LocalRotation, 1);
        EngineLoop.Step(6);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("B", animator.GetCurrentStateName(0));
        Assert.Equal(100f, arm.LocalRotation, 3);
    }

    [Fact]
    public void SpeedsScaleTimeAndZeroFreezes()
    {
        var (animator, controller) = Fighter();
        // The state is edited after Fighter has handed the controller to the animator, so
        // MarkChanged follows the edit. Ten steps at speed 2 then play 0.2 * 2 = 0.4 s of the 1 s
        // clip.
        controller.Layers[0].FindState("Idle")!.Speed = 2f;
        controller.MarkChanged();
        EngineLoop.Step(10);
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        animator.Speed = 0f;
        EngineLoop.Step(10);
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void UnknownParameterIsIgnoredAndLoggedOnce()
    {
        var lines = new List<string>();
        // Log.Sink is static and shared, so the old one is kept and put back in finally even when
        // an assertion fails; otherwise later tests would log into this list.
        var sink = Log.Sink;
        Log.Sink = (_, line) => lines.Add(line);
        try
        {
            var (animator, _) = Fighter();
            for (var i = 0; i < 5; i++) animator.SetBool("IsZombified", true);
            Assert.False(animator.GetBool("IsZombified"));
            Assert.False(animator.HasParameter("IsZombified"));
            Assert.Single(lines, l => l.Contains("IsZombified"));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void CopyOfATemplateAnimatesItsOwnParts()
    {
        // The template carries the same Animator and clip, yet its arm has to stay at 0: the
        // template isn't played itself, and the copy finds "Body/Arm" among its own children.
        var template = SceneObject.CreateTemplate("Hero");
        var body = new SceneObject("Body", template.Transform);
        var arm = new SceneObject("Arm", body.Transform);
        var clip = new AnimationClip("Wave", 1f);
        clip.Track("Body/Arm").Rotation.Add(new Keyframe(0f, 30f));
        var controller = new AnimatorController("Waver");
        controller.AddLayer("Base").AddState("Wave", clip);
        template.AddComponent<Animator>().Controller = controller;

        var copy = SceneObject.Instantiate(template, new Vector2(3, 0));
        EngineLoop.Step();
        Assert.Equal(30f, copy.Transform.FindDeep("Arm")!.LocalRotation);
        Assert.Equal(0f, arm.Transform.LocalRotation);
    }

    [Fact]
    public void FarOffScreenAnAnimatorKeepsPlayingAndFiringEventsButPosesItsPartsOnlyWithinReach()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var (root, arm, _) = Rig();
        root.Transform.Position = new Vector2(500f, 0f);
        var swing = Swing().AddEvent(0.2f, "OnFootstep");
        var controller = new AnimatorController("Hero");
        controller.AddLayer("Base").AddState("Swing", swing);
        var listener = root.AddComponent<Listener>();
        root.AddComponent<Animator>().Controller = controller;

        EngineLoop.Step(30); // 0.6 s into the swing
        Assert.Equal(1, listener.Steps);
        Assert.Equal(0f, arm.LocalRotation); // not posed far away

        // The reach is wider than the view: 20 units from the camera is still posed, 500 isn't.
        // The clip's time went on meanwhile, so this step poses the arm for 0.62 s: 0.62 * 90 =
        // 55.8 degrees.
        root.Transform.Position = camera.Transform.Position + new Vector2(20f, 0f); // a screen beyond the view's edge
        EngineLoop.Step();
        Assert.InRange(arm.LocalRotation, 50f, 60f);
    }

    [Fact]
    public void FarOffScreenAnIdleAnimatorLosesNoTimeAndAnswersAtOnce()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var (root, arm, _) = Rig();
        root.Transform.Position = new Vector2(500f, 0f);
        var turn = new AnimationClip("Turn", 2f);
        turn.Track("Body/Arm").Rotation.Add(new Keyframe(0f, 0f));
        turn.Track("Body/Arm").Rotation.Add(new Keyframe(2f, 180f));
        var controller = new AnimatorController("Spinner").AddParameter("stop", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var turning = layer.AddState("Turn", turn);
        turning.AddTransition(layer.AddState("Stop", null)).When(AnimatorConditionMode.If, "stop");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        EngineLoop.Step(30); // 0.6 s of a 2 s turn, far away
        Assert.Equal(0.3f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        EngineLoop.Step(20);
        root.Transform.Position = camera.Transform.Position + new Vector2(20f, 0f); // within reach again
        EngineLoop.Step();
        // 30 + 20 + 1 steps are 1.02 s, and 180 degrees in 2 s is 90 a second, so 91.8 degrees;
        // time lost while far away would leave the arm behind that.
        Assert.Equal(1.02f * 90f, arm.LocalRotation, 1);

        root.Transform.Position = new Vector2(-500f, 0f);
        EngineLoop.Step(10);
        animator.SetTrigger("stop"); // far off, the transition still follows at once
        EngineLoop.Step();
        Assert.True(animator.IsInState(0, "Stop"));
    }
}
