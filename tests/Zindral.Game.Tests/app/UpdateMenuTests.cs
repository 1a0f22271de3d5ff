/*
 * Drives the update menu of the fixture's menu scene with a URL opener that only records, so a
 * test can read which addresses the button asked for. The settings go into the scene's services
 * before the button acts.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Tests.App;

public class UpdateMenuTests : MenuSceneFixture
{
    private sealed class Opener : IUrlOpener
    {
        public readonly List<Uri> Opened = new();
        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }

    private readonly Opener opener = new();
    /// <summary>
    /// The base fixture's constructor has already run here, so this opener replaces whatever it
    /// installed.
    /// </summary>
    public UpdateMenuTests() => Device.UrlOpener = opener;

    [Fact]
    public void TheHeaderNamesTheStoreAndTheButtonOpensTheConfiguredPage()
    {
        Assert.EndsWith(" GOOGLE PLAY", menu.UpdateMenu.headerText!.Text);
        SceneServices.Of(host.Scene).Set(new AppSettings { AppStoreUrl = "https://store.example/zindral" });
        menu.UpdateMenu.Show();
        Wait(0.25f);
        Tap(Find<Button>("UpdateButton"));
        Assert.Equal([new Uri("https://store.example/zindral")], opener.Opened);

        Tap(Find<Button>("CloseButton"));
        Wait(0.25f);
        Assert.False(menu.UpdateMenu.IsActive());
    }

    [Fact]
    public void WithoutAStoreAddressNothingIsOpened()
    {
        // No address is assigned, so the handler must leave the opener alone and log a warning
        // that names the setting.
        SceneServices.Of(host.Scene).Set(new AppSettings());
        menu.UpdateMenu.UpdateButtonEvent();
        Assert.Empty(opener.Opened);
        Assert.True(host.Logged(LogLevel.Warning, "AppStoreUrl"));
    }
}
