using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zindral.Engine;
using Zindral.Game.App;
using Color = Microsoft.Xna.Framework.Color;

namespace Zindral.Desktop;

/// <summary>
/// The game window: 1280x720, resizable, F11 for full screen. Each frame reads the devices into the
/// engine's input, runs one engine frame (fixed 0.02 s physics steps inside it as game time allows),
/// updates the menus, then draws the world, the HUD and the menus. In screenshot mode every frame
/// counts 0.02 s, so a picture after N frames shows the same moment on every machine. A played
/// window runs at most <see cref="FramePacer.FramesPerSecond"/> frames a second, sleeping in between.
/// </summary>
public sealed class ZindralGame : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Zindral";
    /// <summary>
    /// The first frame on a new window can land on a surface still of the window's old size: a
    /// screenshot waits for this many presented frames (holding the engine at its last frame).
    /// </summary>
    public const int DrawsBeforeCapture = 2;

    private readonly GraphicsDeviceManager graphics;
    private readonly CommandLineOptions options;
    private readonly InputMapper input = new();
    // A screenshot run counts frames, not time: it runs as fast as it can.
    private readonly FramePacer? pacer;
    private IUiLayer ui = new NullUiLayer();
    private WorldRenderer? renderer;
    private RenderTarget2D? offscreen;
    private SpriteBatch? presentBatch;
    private int framesRun;
    private int draws;
    private bool fullScreenKeyWasDown;
    private bool resizing;
    private Point windowedSize = new(DefaultWidth, DefaultHeight);

    public ZindralGame(CommandLineOptions options)
    {
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            // A screenshot run needs no pacing; a player gets tear-free frames.
            SynchronizeWithVerticalRetrace = options.Mode != RunMode.Screenshot,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        if (options.Mode != RunMode.Screenshot) pacer = new FramePacer();
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += (_, e) => ui.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => input.RecordKey(e.Key, true);
        Window.KeyUp += (_, e) => input.RecordKey(e.Key, false);
        // The engine hears when the window is hidden or shown again and when it closes (a match
        // hands its master role away and saves its room; quitting leaves the room).
        Activated += (_, _) => AppLifecycle.RaiseFocus(true);
        Deactivated += (_, _) => AppLifecycle.RaiseFocus(false);
        Exiting += (_, _) => AppLifecycle.RaiseQuit();
    }

    /// <summary>The process exit code once <see cref="Microsoft.Xna.Framework.Game.Run()"/> returns.</summary>
    public int ExitCode { get; private set; } = DesktopApp.ExitOk;

    /// <summary>True once the screenshot asked for has been written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>
    /// With no display SDL draws into a small off-screen surface: the frame is then drawn into a
    /// target of the window's intended size, and the screenshot taken from there.
    /// </summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>A minimised window has no client area left.</summary>
    private bool IsMinimised => HasDisplay && Window.ClientBounds is { Width: 0 } or { Height: 0 };

    private System.Numerics.Vector2 TargetSize => offscreen != null
        ? new(offscreen.Width, offscreen.Height)
        : new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        base.Initialize();
        Audio.Backend = MonoGameAudioBackend.CreateOrSilent();
        if (SdlClipboard.TryCreate() is { } clipboard) Device.Clipboard = clipboard;
        if (SdlDisplay.Dpi() is { } dpi) Device.Dpi = dpi;
        ui = UiLayerFactory.Create();
        ui.Initialize(this, input);
        if (HasDisplay) SdlWindowIcon.Apply(Window, GraphicsDevice);
        SdlMouseWatch.Install(input.RecordMouseButton, input.RecordPointer);
        AppExit.Handler = Exit;
    }

    protected override void LoadContent()
    {
        renderer = new WorldRenderer(GraphicsDevice);
        if (options.Mode == RunMode.Screenshot && !HasDisplay)
        {
            offscreen = new RenderTarget2D(GraphicsDevice, DefaultWidth, DefaultHeight, false, SurfaceFormat.Color, DepthFormat.None,
                0, RenderTargetUsage.PreserveContents);
            presentBatch = new SpriteBatch(GraphicsDevice);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        var seconds = options.Mode == RunMode.Screenshot ? Time.FixedDeltaTime : (float)gameTime.ElapsedGameTime.TotalSeconds;
        // A screenshot shows the scene as it starts on every machine: no device input reaches it.
        var readDevices = options.Mode != RunMode.Screenshot && !FramesDone;
        if (readDevices) input.Fill(EngineLoop.NextInput, ui.IsPointerOverUi);
        ToggleFullScreenOnKey(readDevices && EngineLoop.NextInput.Keys.Contains(Key.F11));
        AppLifecycle.RaisePause(IsMinimised);
        Camera.ScreenSize = TargetSize;
        if (!FramesDone)
        {
            EngineLoop.Tick(seconds);
            ui.Update(seconds);
            framesRun++;
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (offscreen != null) GraphicsDevice.SetRenderTarget(offscreen);
        renderer!.Draw(TargetSize);
        ui.Draw();
        draws++;
        var lastFrame = FramesDone && draws >= DrawsBeforeCapture;
        if (offscreen != null)
        {
            GraphicsDevice.SetRenderTarget(null);
            if (lastFrame) Capture(() => ScreenshotWriter.SaveTarget(offscreen, options.ScreenshotPath!));
            Present(offscreen);
        }
        else if (lastFrame && options.Mode == RunMode.Screenshot)
        {
            Capture(() => ScreenshotWriter.SaveBackBuffer(GraphicsDevice, options.ScreenshotPath!));
        }
        base.Draw(gameTime);
        if (lastFrame) Exit();
        pacer?.WaitForNextFrame();
    }

    /// <summary>True once the frames asked for on the command line have run.</summary>
    private bool FramesDone => options.Frames is { } frames && framesRun >= frames;

    private void Capture(Action save)
    {
        try
        {
            save();
            ScreenshotSaved = true;
            Log.Info($"screenshot of frame {framesRun} saved to {Path.GetFullPath(options.ScreenshotPath!)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"could not save the screenshot to {options.ScreenshotPath}: {e.Message}");
            ExitCode = DesktopApp.ExitFailed;
        }
    }

    /// <summary>Shows the off-screen frame in the (small) real back buffer too.</summary>
    private void Present(RenderTarget2D frame)
    {
        var pp = GraphicsDevice.PresentationParameters;
        GraphicsDevice.Clear(Color.Black);
        presentBatch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        presentBatch.Draw(frame, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), Color.White);
        presentBatch.End();
    }

    private void ToggleFullScreenOnKey(bool down)
    {
        var pressed = down && !fullScreenKeyWasDown;
        fullScreenKeyWasDown = down;
        if (!pressed || offscreen != null) return;
        resizing = true;
        if (!graphics.IsFullScreen)
        {
            windowedSize = new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        graphics.ApplyChanges();
        resizing = false;
    }

    /// <summary>The back buffer follows the window's size, so the world never stretches.</summary>
    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == graphics.PreferredBackBufferWidth && bounds.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
        resizing = false;
    }

    protected override void UnloadContent()
    {
        AppExit.Handler = null;
        SdlMouseWatch.Remove();
        (ui as IDisposable)?.Dispose();
        renderer?.Dispose();
        offscreen?.Dispose();
        presentBatch?.Dispose();
        if (Audio.Backend is IDisposable sound) sound.Dispose();
        Audio.Backend = new SilentAudioBackend();
        base.UnloadContent();
    }
}
