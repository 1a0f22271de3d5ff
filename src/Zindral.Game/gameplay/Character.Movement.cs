using System.Collections;
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public partial class Character
{
    public Rigidbody2D? body2D;
    public Animator? animatorObject;

    private static readonly List<Collider2D> overlapResults = new();

    protected override void Start()
    {
        body2D = GetComponent<Rigidbody2D>();
        animatorObject = GetComponent<Animator>();
        SetAnimatorInt("WeaponType", (int)EquippedWeaponType);
        SetAnimatorBool("IsZombified", IsZombified);
        if (body2D != null)
        {
            body2D.GravityScale = GravityScale;
            body2D.CenterOfMass = new Vector2(0f, 0.4f);
        }
        StartHealth();
        if (startDirection == Direction.Right) CurrentDirection = Direction.Right;
        else ChangeDirection(startDirection);
        if (BubbleEmitter != null) BubbleEmitter.SetActive(false);
        if ((GroundLayer & (1 << SceneObject.Layer)) != 0)
            Log.Warning("The character has its GroundLayer set incorrectly.\r\nThe GroundLayer matches the Character's main Layer, so it will not jump/fall correctly\r\nPlease update either the GroundLayer or the Layer of the character.");
        isGrounded = CheckGround() != null;
    }

    public static SceneObject Create(SceneObject instance, Direction startDirection, Vector2 position)
    {
        var copy = SceneObject.Instantiate(instance, position);
        var character = copy.GetComponent<Character>();
        if (character != null) character.startDirection = startDirection;
        return copy;
    }

    public void ChangeDirection(Direction newDirection)
    {
        if (newDirection == CurrentDirection) return;
        // Mirroring about the vertical axis: flip the whole rig by its x scale.
        var scale = Transform.LocalScale;
        var wantsLeft = newDirection != Direction.Right;
        if (wantsLeft != scale.X < 0) Transform.LocalScale = new Vector2(-scale.X, scale.Y);
        // A 2D mirror keeps every part's depth, so front and back parts keep their drawing order.
        CurrentDirection = newDirection;
    }

    private const float GroundRay = 1000f, NearGroundRay = 2f;

    public Collider2D? CheckGround()
    {
        var point = (GroundChecker ?? Transform).Position;
        if (World is not { } world) return null;
        if (isPlayer) return world.OverlapCircle(point, groundRadius, GroundLayer);
        // The nearest ground is almost always just below: a short ray finds the same first hit as the
        // long one far cheaper, and the long one runs only when the short one finds nothing.
        var hit = world.Raycast(point, new Vector2(0, -1), NearGroundRay, GroundLayer);
        if (hit.Collider == null) hit = world.Raycast(point, new Vector2(0, -1), GroundRay, GroundLayer);
        if (hit.Collider == null || hit.Collider.SceneObject.CompareTag(ObjectTags.Obstacle)) return null;
        return hit.Collider;
    }

    private float jumpedAtFixedTime = float.NaN;

    protected override void FixedUpdate()
    {
        // The dead stand still, whether or not a driver still moves them.
        if (IsDead && body2D != null) body2D.Velocity = new Vector2(0f, body2D.Velocity.Y);
        isGrounded = CheckGround() != null && Time.FixedTime != jumpedAtFixedTime;
        var vy = body2D?.Velocity.Y ?? 0f;
        // The front test is always made (near a wall); the wall slide reuses it.
        isNearWall = TouchesWall(WallCheckerFront);
        var sliding = AllowWallJump && !isGrounded && vy <= 0f;
        isOnWallFront = sliding && isNearWall;
        isOnWall = isOnWallFront || (sliding && TouchesWall(WallCheckerBack));

        if (activeLadders > 0 && UseLadders) SetOnLadder(true);
    }

    private bool TouchesWall(Transform? checker) =>
        checker != null && World?.OverlapCircle(checker.Position, groundRadius, WallLayer) != null;

    /// <summary>The physics world of this character's own scene, which need not be the active one.</summary>
    private PhysicsWorld2D? World => SceneObject.Scene is { } scene ? PhysicsWorld2D.Of(scene) : null;

    public void Move(Vector2 axis, bool isHorizontalStillPressed)
    {
        MoveForward(axis, isHorizontalStillPressed);
        if (isOnWall)
        {
            if (isOnWallFront && !isOnLadder)
                ChangeDirection(CurrentDirection == Direction.Left ? Direction.Right : Direction.Left);
        }
        else if (axis.X != 0f)
        {
            ChangeDirection(axis.X < 0f ? Direction.Left : Direction.Right);
        }
    }

    /// <summary>One step of movement: run, jump or climb, slide and swim, then tell the animator.</summary>
    public void MoveForward(Vector2 axis, bool isHorizontalStillPressed)
    {
        if (body2D == null) return;
        if (IsDead)
        {
            body2D.Velocity = new Vector2(0f, body2D.Velocity.Y);
            return;
        }
        if (IgnoreAnimationStates)
        {
            isGrounded = true;
            SetAnimatorBool("IsGrounded", true);
            return;
        }

        var dt = Time.DeltaTime;
        if (isGrounded || AllowAirControl) Run(body2D, axis, isHorizontalStillPressed, dt);
        if (isJumpPressed) Jump(body2D);
        else if (isOnLadder) Climb(body2D, axis, dt);
        else if (!isOnWall || isGrounded) SlowWhileBlocking(body2D);
        else SlideDownWall(body2D);
        if (isInWater) body2D.Velocity = new Vector2(body2D.Velocity.X * GetMultiplier(WaterMoveFactor), body2D.Velocity.Y);
        UpdateMovementAnimator(body2D.Velocity, isHorizontalStillPressed);
    }

    /// <summary>The horizontal speed from the stick, carried by a wall jump's push while it lasts and eased on ice.</summary>
    private void Run(Rigidbody2D body, Vector2 axis, bool isHorizontalStillPressed, float dt)
    {
        var velocity = body.Velocity;
        if (!isGrounded && AllowWallJump && !Approximately(wallJumpX, 0f))
        {
            if (isHorizontalStillPressed) wallJumpX = 0f;
            else
            {
                wallJumpX = MoveTowardsZero(wallJumpX, Math.Clamp(dt, 0f, 1f));
                axis.X = wallJumpX;
            }
        }
        var speed = RunSpeed;
        if (!isRunningNormal) speed *= GetMultiplier(RunModifierFactor);
        var vx = axis.X * speed * dt;
        if (isOnIce) vx = velocity.X + (vx - velocity.X) * Math.Clamp(IceFriction * dt, 0f, 1f);
        body.Velocity = new Vector2(vx, velocity.Y);
    }

    /// <summary>The requested jump, pushed off the wall when wall jumps are allowed; the second one rolls.</summary>
    private void Jump(Rigidbody2D body)
    {
        float c;
        if (AllowWallJump && isOnWall)
        {
            c = WallJumpHorizontalPower * (int)CurrentDirection;
            wallJumpX = wallDecayX * c;
            CreateDustCloud((GroundChecker ?? Transform).Position);
        }
        else
        {
            c = 0f;
            wallJumpX = 0f;
        }
        body.Velocity = new Vector2(body.Velocity.X, 0f);
        body.AddForce(new Vector2(c, JumpPower));
        // Leaving the ground now: sensing within this same step still finds the ground under the
        // feet, which would make the next jump request reset the jump count.
        isGrounded = false;
        jumpedAtFixedTime = Time.FixedTime;
        isJumpPressed = false;
        isReadyForDust = true;
        if (jumpCount == 2)
        {
            PlayRoll();
            onDoubleJump?.Invoke();
        }
    }

    private void Climb(Rigidbody2D body, Vector2 axis, float dt) =>
        body.Velocity = new Vector2(body.Velocity.X, axis.Y * RunSpeed * dt);

    private void SlowWhileBlocking(Rigidbody2D body)
    {
        if (isBlocking) body.Velocity = new Vector2(body.Velocity.X * GetMultiplier(BlockingMoveFactor), body.Velocity.Y);
    }

    /// <summary>Falling against a wall the character faces slows the fall.</summary>
    private void SlideDownWall(Rigidbody2D body)
    {
        var v = body.Velocity;
        var againstFacing = (v.X >= 0f && CurrentDirection == Direction.Left) || (v.X <= 0f && CurrentDirection == Direction.Right);
        if (v.Y < 0f && againstFacing) body.Velocity = new Vector2(v.X, v.Y * GetMultiplier(WallSlideFactor));
    }

    private void UpdateMovementAnimator(Vector2 final, bool isHorizontalStillPressed)
    {
        SetAnimatorBool("IsGrounded", isGrounded);
        SetAnimatorBool("IsOnWall", isOnWall);
        SetAnimatorFloat("AbsX", MathF.Abs(final.X));
        SetAnimatorFloat("AbsY", MathF.Abs(final.Y));
        SetAnimatorFloat("VelocityY", final.Y);
        SetAnimatorFloat("VelocityX", MathF.Abs(final.X));
        SetAnimatorBool("HasMoveInput", isHorizontalStillPressed);
        SetAnimatorBool("IsCrouching", isCrouching && isGrounded);
    }

    private static float MoveTowardsZero(float value, float step) =>
        MathF.Abs(value) <= step ? 0f : value - MathF.Sign(value) * step;

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>The jump requests of one Perform call: ground reset, drop-through and jump.</summary>
    private Action HandleJumpRequests(Action action)
    {
        if (isGrounded) jumpCount = 0;
        if (IsAction(action, Action.JumpDown))
        {
            var ground = CheckGround();
            var platform = ground?.SceneObject.GetComponent<OneWayPlatform>();
            if (platform != null && platform.UseOneWay && body2D != null)
            {
                // Only this character drops through; others standing on the platform stay on it.
                platform.PassThrough(body2D, JumpDownTimeout);
                action &= ~Action.Jump;
            }
        }
        return action;
    }

    private void RequestJump()
    {
        if (isOnLadder) return;
        if (isGrounded || (AllowWallJump && isOnWall))
        {
            isJumpPressed = true;
            jumpCount = 1;
            GameplayAudio.Play(this, GameSound.Jump);
        }
        else if (AllowDoubleJump && jumpCount < 2)
        {
            isJumpPressed = true;
            jumpCount = 2;
            GameplayAudio.Play(this, GameSound.DoubleJump);
        }
    }

    private void PlayRoll()
    {
        var layer = Layers.NameToLayer("FX");
        animatorObject?.Play("Roll", layer < 0 ? 0 : layer);
    }

    public void CreateDustCloud(Vector2 point) => PlayEffect(DustEmitter, point);
    public void CreateSplash(Vector2 point) => PlayEffect(SplashEmitter, point);

    // The burst removes itself, so a character that dies meanwhile leaves nothing behind.
    private static void PlayEffect(SceneObject? emitter, Vector2 point) => ExpiringEffect.Play(emitter, point);

    public void DestroyAfter(float seconds, SceneObject target) => StartRoutine(DestroyLater(seconds, target));

    private static IEnumerator DestroyLater(float seconds, SceneObject target)
    {
        yield return new WaitForSeconds(seconds);
        SceneObject.Destroy(target);
    }

    public static bool IsTrigger(Collider2D other, string name)
    {
        var o = other.SceneObject;
        return string.Equals(o.Tag, name, StringComparison.OrdinalIgnoreCase)
            || string.Equals(o.Name, name, StringComparison.OrdinalIgnoreCase);
    }

    private void SetOnLadder(bool on)
    {
        isOnLadder = on;
        if (body2D != null) body2D.BodyType = on ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        SetAnimatorBool("IsOnLadder", on);
    }

    public void SetFreezed(bool freezed)
    {
        if (body2D != null)
            body2D.Constraints = freezed ? RigidbodyConstraints2D.FreezeAll : RigidbodyConstraints2D.FreezeRotation;
        var colliders = new List<Collider2D>();
        SceneObject.GetComponents(colliders);
        foreach (var c in colliders) c.Enabled = !freezed;
    }

    private void SetAnimatorBool(string name, bool value) => animatorObject?.SetBool(name, value);
    private void SetAnimatorFloat(string name, float value) => animatorObject?.SetFloat(name, value);
    private void SetAnimatorInt(string name, int value) => animatorObject?.SetInteger(name, value);
}
