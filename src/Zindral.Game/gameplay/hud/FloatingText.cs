using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>A text that rises one unit a second, waves from side to side and fades out, then goes.</summary>
public sealed class FloatingText : Component
{
    public float maxLifeTime = 5f;
    public float speed = 1f;
    public float waveCount = 3f;
    public float waveSize = 1f;
    public TextRenderer? text;
    public float lifeTime;
    public float startX;

    /// <summary>A copy of <paramref name="instance"/> under <paramref name="canvas"/> at <paramref name="start"/>, showing <paramref name="message"/>.</summary>
    public static FloatingText? Create(SceneObject instance, Transform? canvas, Vector2 start, string message)
    {
        var copy = SceneObject.Instantiate(instance, canvas);
        copy.Transform.Position = start;
        var floating = copy.GetComponent<FloatingText>();
        if (floating == null) return null;
        floating.text ??= copy.GetComponent<TextRenderer>();
        if (floating.text != null) floating.text.Text = message;
        floating.startX = start.X;
        return floating;
    }

    protected override void Awake()
    {
        text ??= GetComponent<TextRenderer>();
        startX = Transform.Position.X;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        lifeTime += dt * speed;
        var p = Transform.Position;
        var x = startX + waveSize * MathF.Sin(lifeTime / maxLifeTime * waveCount * MathF.PI);
        Transform.Position = new Vector2(x, p.Y + dt);
        if (text != null) text.Opacity = Math.Clamp(1f - lifeTime / maxLifeTime, 0f, 1f);
        if (lifeTime >= maxLifeTime) SceneObject.Destroy(SceneObject);
    }
}
