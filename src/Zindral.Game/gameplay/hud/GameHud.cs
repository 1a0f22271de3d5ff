using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The game scene's head-up display, drawn over the level by the engine's renderer: the life bar in
/// the top left corner, the mission counter under it and the mission line across the top.
/// </summary>
public static class GameHud
{
    public const int HudOrder = 90;
    public const float Margin = 24f;
    public const float LifebarWidth = 260f;
    public const float LifebarHeight = 28f;
    public const float CounterFont = 30f;
    public const float MissionFont = 40f;
    public static readonly Vector2 ShadowOffset = new(2f, 3f);
    public static readonly Color ShadowColor = new(0.05f, 0.06f, 0.12f);

    /// <summary>Builds the display in the scene being built and connects it to the controller.</summary>
    public static void Create(GameController controller, GameContent? content)
    {
        var root = new SceneObject("Hud");
        controller.lifebar = CreateLifebar(root, content);
        controller.targetText = ShadowedText(root, "TargetText", new Vector2(0f, 0f),
            new Vector2(Margin + 4f, Margin + LifebarHeight + 14f), CounterFont, TextAnchor.UpperLeft);
        controller.targetText.Enabled = false; // shown for the missions that count
        var mission = ShadowedText(root, MissionInfo.ObjectName, new Vector2(0.5f, 0f), new Vector2(0f, 118f), MissionFont, TextAnchor.UpperCenter);
        mission.SceneObject.AddComponent<MissionInfo>();
        controller.lifeChangeText = LifeChangeText();
        controller.exitMarker = CreateExitMarker(root, content);
    }

    /// <summary>A box at the screen's edge naming the exit, towards the door when it is out of view.</summary>
    private static ExitMarker CreateExitMarker(SceneObject root, GameContent? content)
    {
        var marker = new SceneObject("ExitMarker", root.Transform).AddComponent<ExitMarker>();
        marker.indicator = CreateMarker(marker.Transform, "ExitIndicator", content?.Sprite(MarkerSprite), MarkerColor, Localization.Get(ExitNameKey));
        return marker;
    }

    /// <summary>The atlas picture of the edge-of-screen markers.</summary>
    public const string MarkerSprite = "indicator_box";

    /// <summary>A hidden edge-of-screen marker: a box in <paramref name="color"/> with <paramref name="label"/> under it.</summary>
    public static Indicator CreateMarker(Transform parent, string name, Sprite? sprite, Color color, string label)
    {
        var o = new SceneObject(name, parent);
        var box = o.AddComponent<HudSprite>();
        box.Sprite = sprite;
        box.Size = new Vector2(48f, 48f);
        box.SortingOrder = HudOrder;
        box.Color = color;
        var text = Text(new SceneObject("Name", o.Transform), Vector2.Zero, Vector2.Zero, 20f, TextAnchor.UpperCenter, color, HudOrder);
        text.Text = label;
        var indicator = o.AddComponent<Indicator>();
        indicator.indicatorType = Indicator.IndicatorType.BOX;
        o.SetActive(false);
        return indicator;
    }

    public const string ExitNameKey = "Themes/EXIT";
    public static readonly Color MarkerColor = new(1f, 0.84f, 0.47f);

    /// <summary>The template of the amount a potion or poison changes, rising over the player.</summary>
    private static SceneObject LifeChangeText()
    {
        var template = SceneObject.CreateTemplate("LifeChangeText");
        var text = template.AddComponent<TextRenderer>();
        text.FontSize = 26f;
        text.SizeInPixels = true;
        text.SortingOrder = HudOrder;
        var floating = template.AddComponent<FloatingText>();
        floating.maxLifeTime = 1.2f;
        floating.waveCount = 2f;
        floating.waveSize = 0.15f;
        floating.text = text;
        return template;
    }

    private static SceneObject CreateLifebar(SceneObject root, GameContent? content)
    {
        var bar = new SceneObject("Lifebar", root.Transform);
        Picture(bar, "Frame", content?.Sprite("lifebar_frame"), Vector2.Zero, new Vector2(Margin, Margin),
            new Vector2(LifebarWidth, LifebarHeight), HudOrder);
        var fill = Picture(bar, "Fill", content?.Sprite("lifebar_fill"), Vector2.Zero, new Vector2(Margin + 4f, Margin + 4f),
            new Vector2(LifebarWidth - 8f, LifebarHeight - 8f), HudOrder + 1);
        Picture(bar, "Heart", content?.Sprite("icon_heart"), new Vector2(0.5f, 0.5f), new Vector2(Margin, Margin + LifebarHeight / 2f),
            new Vector2(40f, 40f), HudOrder + 2);
        bar.AddComponent<Lifebar>().fillImage = fill;
        return bar;
    }

    /// <summary>A picture hanging from the screen's top left corner.</summary>
    private static HudSprite Picture(SceneObject parent, string name, Sprite? sprite, Vector2 pivot, Vector2 offset, Vector2 size, int order)
    {
        var picture = new SceneObject(name, parent.Transform).AddComponent<HudSprite>();
        picture.Sprite = sprite;
        picture.Anchor = Vector2.Zero;
        picture.Pivot = pivot;
        picture.Offset = offset;
        picture.Size = size;
        picture.SortingOrder = order;
        return picture;
    }

    /// <summary>A screen text with its shadow below it; returns the text.</summary>
    public static TextRenderer ShadowedText(SceneObject root, string name, Vector2 anchor, Vector2 offset, float size, TextAnchor alignment)
    {
        var o = new SceneObject(name, root.Transform);
        var text = Text(o, anchor, offset, size, alignment, Color.White, HudOrder + 1);
        var shadowObject = new SceneObject(name + "Shadow", root.Transform);
        Text(shadowObject, anchor, offset + ShadowOffset, size, alignment, ShadowColor, HudOrder);
        shadowObject.AddComponent<TextShadow>().source = text;
        return text;
    }

    private static TextRenderer Text(SceneObject o, Vector2 anchor, Vector2 offset, float size, TextAnchor alignment, Color color, int order)
    {
        var text = o.AddComponent<TextRenderer>();
        text.ScreenSpace = true;
        text.ScreenAnchor = anchor;
        text.ScreenOffset = offset;
        text.FontSize = size;
        text.Anchor = alignment;
        text.Color = color;
        text.SortingOrder = order;
        return text;
    }
}
