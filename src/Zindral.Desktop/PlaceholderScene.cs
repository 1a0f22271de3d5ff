/*
 * Registers a small menu scene under the name MenuScene. Register only hands Build to SceneManager
 * as the callback; the camera and both texts come into being when Build is called, with the title
 * at y 0.8 and a smaller, paler note at y -0.6.
 */
using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>The menu scene used while the game registers none of its own: a camera and a title.</summary>
public static class PlaceholderScene
{
    public const string Name = "MenuScene";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.3f);

        var title = new SceneObject("Title").AddComponent<TextRenderer>();
        title.Text = "Zindral";
        title.FontSize = 1.6f;
        title.Transform.LocalPosition = new Vector2(0f, 0.8f);

        var note = new SceneObject("Note").AddComponent<TextRenderer>();
        note.Text = "the menus are on their way";
        note.FontSize = 0.45f;
        note.Color = new Color(0.8f, 0.85f, 0.95f);
        note.Transform.LocalPosition = new Vector2(0f, -0.6f);
    }
}
