using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Gameplay;

namespace Zindral.Desktop.Play;

/// <summary>
/// Watches the game scene's first load of a level given to "zindral play": once it has loaded with
/// its player the file is copied into the levels directory; otherwise the window says why for a
/// few seconds, then goes back to the first scene.
/// </summary>
public sealed class PlayLevelWatch : Component
{
    public const float NoticeSeconds = 3f;
    public const int NoticeCanvasOrder = 1000;

    private LevelLoader? loader;
    private PlayLevel? level;
    private float noticeLeft = -1f;

    public Label? Notice { get; private set; }

    public void Watch(LevelLoader levelLoader, PlayLevel playLevel)
    {
        loader = levelLoader;
        level = playLevel;
    }

    protected override void Update()
    {
        if (noticeLeft >= 0f)
        {
            noticeLeft -= Time.UnscaledDeltaTime;
            if (noticeLeft < 0f) SceneManager.LoadScene(0);
            return;
        }
        if (loader == null || level == null) return;
        // The loader reads a level given in memory as soon as the game controller starts it.
        if (loader.levelWasLoaded || !loader.canLoadLevel) Decide(loader, level);
    }

    private void Decide(LevelLoader levelLoader, PlayLevel playLevel)
    {
        loader = null;
        var problem = PlayLevel.Check(levelLoader, out _);
        if (problem == PlayLevelProblem.None)
        {
            playLevel.Install();
            return;
        }
        Log.Error($"level '{playLevel.Name}' {PlayLevel.Describe(problem)}");
        ShowNotice(PlayLevel.MessageKey(problem));
    }

    private void ShowNotice(string key)
    {
        var canvas = UiFactory.CreateCanvas("PlayLevelNotice", NoticeCanvasOrder);
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;
        var panel = UiFactory.CreateImage(root, "Backing", UiSkinNames.Panel);
        panel.RectTransform.Place(Vector2.Zero, new Vector2(900f, 220f));
        Notice = UiFactory.CreateLabel(panel.RectTransform, "Message", key, 34f);
        Notice.RectTransform.Stretch(30f, 20f, 30f, 20f);
        noticeLeft = NoticeSeconds;
    }
}
