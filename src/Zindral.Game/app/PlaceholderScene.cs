/*
 * Builds a small scene of a camera, a message board and one Back button, whose handler asks the
 * SceneLoader made beside it to load the menu scene.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>A scene this build does not have yet: it says so and offers the way back to the menu.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.10f, 0.13f, 0.22f);
        var canvas = UiFactory.CreateCanvas("Canvas");
        var board = UiFactory.CreateImage(canvas.RectTransform, "Board", UiSkinNames.Dialog);
        board.RectTransform.Place(Vector2.Zero, new Vector2(640f, 280f));
        // The bottom inset of 120 clears the button, which reaches 36 + 72 = 108 up from the
        // board's edge.
        UiFactory.CreateLabel(board.RectTransform, "Text", MenuTexts.NotAvailableYet, MenuWidgets.BodyFont + 4f)
            .RectTransform.Stretch(40f, 32f, 40f, 120f);
        // Made before the button, whose handler captures it.
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        MenuWidgets.PlacedButton(board.RectTransform, "BackButton", MenuTexts.Back, () => loader.Load(GameScenes.MenuScene, false),
            new Vector2(0.5f, 1f), new Vector2(0f, -36f), width: 280f, primary: true);
    }
}
