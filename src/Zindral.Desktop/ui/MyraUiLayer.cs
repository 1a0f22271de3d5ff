using Microsoft.Xna.Framework;
using Myra;
using Myra.Graphics2D.UI;
using Zindral.Engine;
using Zindral.Engine.UI;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;

namespace Zindral.Desktop.Ui;

/// <summary>
/// The menus of the desktop game: Myra widgets mirroring the engine's UI model (see <see cref="UiMirror"/>).
/// The model decides everything a touch does (hit testing, panels that let touches through, clicks,
/// drags, focus); Myra draws, and edits the text of the focused field. Myra is given no mouse of its
/// own so that it never acts on a click the model refused; typed characters reach it through
/// <see cref="OnTextInput"/> (with <c>HasExternalTextInput</c>, without which they are lost).
/// </summary>
public sealed class MyraUiLayer : IUiLayer, IDisposable
{
    private MyraDesktop? desktop;
    private UiMirror? mirror;
    private UiSkin? skin;
    private UiFonts? fonts;
    private TextureCache? textures;

    public bool IsPointerOverUi => UiInput.IsPointerOverUi;

    public void Initialize(Microsoft.Xna.Framework.Game game, InputMapper input)
    {
        MyraEnvironment.Game = game;
        MyraEnvironment.MouseInfoGetter = static () => new MouseInfo { Position = new Point(-100000, -100000) };
        desktop = new MyraDesktop { HasExternalTextInput = true };
        desktop.BoundsFetcher = static () => new Rectangle(0, 0, (int)Camera.ScreenSize.X, (int)Camera.ScreenSize.Y);
        var root = new Myra.Graphics2D.UI.Panel();
        desktop.Root = root;

        skin = new UiSkin(game.GraphicsDevice);
        fonts = new UiFonts();
        textures = new TextureCache(game.GraphicsDevice);
        mirror = new UiMirror(desktop, root, skin, fonts, textures);

        UiInput.PointerSource = new RawPointer(game, input).Read;
        Log.Info("menus: Myra over the UI model");
    }

    public void Update(float realSeconds) => mirror?.Sync(realSeconds);

    public void Draw() => desktop?.Render();

    public void OnTextInput(char c)
    {
        // Only a field being edited takes characters (game keys must not type into nothing).
        if (UiInput.FocusedField != null) desktop?.OnChar(c);
    }

    public void Dispose()
    {
        UiInput.PointerSource = null;
        mirror?.Dispose();
        skin?.Dispose();
        fonts?.Dispose();
        textures?.Dispose();
        desktop?.Dispose();
    }
}
