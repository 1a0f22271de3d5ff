/*
 * Collects keyframes per part and per track, then assembles them into one animation clip. The
 * track methods return the builder for chaining, and each call replaces the keys that part already
 * had on that track, while events accumulate. Touch records each part on first use, and Build
 * walks that list to gather the part's tracks.
 */
using System.Numerics;
using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>
/// Writes a clip in the animator's terms: rotations in degrees, position offsets in art pixels from
/// the part's rest place (stored as absolute local positions in units), sprite swaps and events.
/// Parts a clip does not key stay in their rest pose.
/// </summary>
public sealed class ClipBuilder(string name, float length, bool loop, Func<string, Vector2>? restOffset = null)
{
    private const float Px = 1f / 32f;
    private readonly Dictionary<string, List<Vector2Key>> positions = [];
    private readonly Dictionary<string, List<FloatKey>> rotations = [];
    private readonly Dictionary<string, List<Vector2Key>> scales = [];
    private readonly Dictionary<string, List<FloatKey>> opacity = [];
    private readonly Dictionary<string, List<SpriteKey>> sprites = [];
    private readonly List<ClipEvent> events = [];
    private readonly List<string> partOrder = [];

    public string Name { get; } = name;

    /// <summary>
    /// Keeps parts in the order they were first keyed, without duplicates; Build adds their curves
    /// in that order.
    /// </summary>
    private void Touch(string part)
    {
        if (!partOrder.Contains(part)) partOrder.Add(part);
    }

    public ClipBuilder Rot(string part, params (float T, float Deg)[] keys)
    {
        Touch(part);
        rotations[part] = keys.Select(k => new FloatKey(k.T, k.Deg)).ToList();
        return this;
    }

    public ClipBuilder Move(string part, params (float T, float Dx, float Dy)[] keys)
    {
        Touch(part);
        // With no restOffset function the rest place is zero, so offsets become positions from the
        // origin. With rest (0.5, 1), a key of 8, -4 pixels is stored as (0.75, 0.875).
        var rest = restOffset?.Invoke(part) ?? Vector2.Zero;
        positions[part] = keys.Select(k => new Vector2Key(k.T, rest + new Vector2(k.Dx * Px, k.Dy * Px))).ToList();
        return this;
    }

    public ClipBuilder Scale(string part, params (float T, float X, float Y)[] keys)
    {
        Touch(part);
        scales[part] = keys.Select(k => new Vector2Key(k.T, new Vector2(k.X, k.Y))).ToList();
        return this;
    }

    public ClipBuilder Alpha(string part, params (float T, float A)[] keys)
    {
        Touch(part);
        opacity[part] = keys.Select(k => new FloatKey(k.T, k.A)).ToList();
        return this;
    }

    public ClipBuilder Sprites(string part, params (float T, string Sprite)[] keys)
    {
        Touch(part);
        sprites[part] = keys.Select(k => new SpriteKey(k.T, k.Sprite)).ToList();
        return this;
    }

    /// <summary>Evenly timed sprite frames over the clip (the last frame holds to the end).</summary>
    public ClipBuilder Frames(string part, params string[] frames)
    {
        // A 0.6 long clip with three frames gets keys at 0, 0.2 and 0.4. Going through Sprites,
        // this replaces sprite keys set earlier for the part.
        var step = length / frames.Length;
        return Sprites(part, frames.Select((f, i) => (i * step, f)).ToArray());
    }

    public ClipBuilder Event(float t, string eventName)
    {
        events.Add(new ClipEvent(t, eventName));
        return this;
    }

    /// <summary>
    /// Tracks a part never keyed become empty lists. Keys keep the order they were passed in,
    /// whereas events are sorted by time, with ties left in the order added, so Event may be called
    /// in any order.
    /// </summary>
    public AnimationClipData Build()
    {
        var curves = new Dictionary<string, PartCurves>();
        foreach (var p in partOrder)
            curves[p] = new PartCurves
            {
                Position = positions.GetValueOrDefault(p) ?? [],
                Rotation = rotations.GetValueOrDefault(p) ?? [],
                Scale = scales.GetValueOrDefault(p) ?? [],
                Opacity = opacity.GetValueOrDefault(p) ?? [],
                Sprite = sprites.GetValueOrDefault(p) ?? [],
            };
        return new AnimationClipData(Name, length, loop, curves, events.OrderBy(e => e.Time).ToList());
    }
}
