using System.Diagnostics;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Input;
using Mengbao.Engine.MonoGame.Audio;
using Mengbao.Engine.MonoGame.Diagnostics;
using Mengbao.Engine.MonoGame.Input;
using Mengbao.Engine.MonoGame.Platform;
using Mengbao.Engine.MonoGame.Rendering;
using Mengbao.Engine.MonoGame.Text;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Mengbao.Engine.MonoGame;

/// <summary>
/// The game window on MonoGame DesktopGL: a resizable window (first about 85 % of the screen at 16:9,
/// with a minimum size) or borderless desktop fullscreen (F11, Alt+Enter), vsync, input into
/// <see cref="FrameInput"/>, the draw list drawn with FontStashSharp text, audio with a silent fallback,
/// F12 and scripted screenshots, and the quit sequence when the window closes. Offscreen (see
/// <see cref="OffscreenUse"/>) the same frames are drawn into a render target of the window's size, since
/// SDL's offscreen surface keeps the size the window was created with, and screenshots are read from it.
/// A frame whose draw list is the same as the last drawn one is not drawn again (nothing is presented, the
/// frame rate is still held), unless the window was exposed, resized or activated. F3 shows the frame
/// statistics over the game; <see cref="WindowOptions.StatsFile"/> writes them once a second.
/// SDL hints are set before SDL starts. <see cref="Create"/>, then <see cref="Game.Run()"/>, on the main thread.
/// </summary>
public sealed class GameWindowHost : Game
{
    private const float MaxFrameSeconds = 0.25f;

    private readonly WindowOptions options;
    private readonly Func<BackendServices, IHostedGame> start;
    private readonly CrashReporter? crashes;
    private readonly GraphicsDeviceManager graphics;
    private readonly FrameInput input = new();
    private readonly InputReader reader = new();
    private readonly SdlTextInput textInput = new();
    private readonly Stopwatch frameTimer = new();
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private string? pendingScreenshot;
    private Task<GameFonts>? fontsLoading;
    private GameFonts? fonts;
    private DrawListRenderer? renderer;
    private RenderTarget2D? offscreenTarget;
    private int disposalFrames;
    private IAudioDevice? audio;
    private IHostedGame? game;
    private FrameStatistics? stats;
    private PicturePreload? preload;
    private readonly RedrawGate redrawGate = new();
    private DrawList? frameList;
    private bool showStats;
    private readonly (int Width, int Height) screen;
    private (int Width, int Height) windowedSize;
    private bool offscreenFullscreen;
    private double minFrameSeconds = 1.0 / 60.0;
    private bool resizing;
    private bool quitNotified;

    /// <summary>
    /// Sets SDL up and makes the host. Throws <see cref="NoDisplayException"/> when no display can be used
    /// and offscreen rendering is not allowed.
    /// </summary>
    public static GameWindowHost Create(WindowOptions options, Func<BackendServices, IHostedGame> start, CrashReporter? crashes = null)
    {
        // The game object starts SDL's video: driver and hints come first.
        // Decoding and parsing need no device: they run while SDL, the window and GL come up.
        var preload = options.PreloadPictures != null ? PicturePreload.Start(options.PreloadPictures) : null;
        var fontsLoading = Task.Run(() => new GameFonts(options.Fonts));
        SdlHints.Apply();
        SdlVideo.Choose(options.Offscreen);
        var host = new GameWindowHost(options, start, crashes) { preload = preload, fontsLoading = fontsLoading };
        if (host.IsOffscreen && options.Offscreen == OffscreenUse.Never)
        {
            host.Dispose();
            throw new NoDisplayException("There is no display to open the game's window on: DISPLAY is not set, or its X server does not answer.");
        }
        return host;
    }

    private GameWindowHost(WindowOptions options, Func<BackendServices, IHostedGame> start, CrashReporter? crashes)
    {
        IsOffscreen = SdlVideo.IsOffscreen();
        this.options = options;
        this.start = start;
        this.crashes = crashes;
        graphics = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            // Everything is drawn in order with blending; a depth buffer would cost a window-sized surface.
            PreferredDepthStencilFormat = DepthFormat.None,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        screen = IsOffscreen ? WindowOptions.OffscreenScreen : (display.Width, display.Height);
        windowedSize = options.Size ?? WindowOptions.FitScreen(screen.Width, screen.Height);
        graphics.PreferredBackBufferWidth = windowedSize.Width;
        graphics.PreferredBackBufferHeight = windowedSize.Height;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Content.RootDirectory = AppContext.BaseDirectory;
    }

    /// <summary>Time from construction to the end of the first presented frame; null before it.</summary>
    public TimeSpan? FirstFrameTime { get; private set; }

    /// <summary>Raised once after the first frame has been drawn.</summary>
    public event Action? FirstFrameDrawn;

    /// <summary>True while in borderless desktop fullscreen (offscreen: drawing at the size of its pretended screen).</summary>
    public bool IsFullScreenMode => IsOffscreen ? offscreenFullscreen : graphics.IsFullScreen;

    /// <summary>True when the game renders offscreen, without a window.</summary>
    public bool IsOffscreen { get; }

    /// <summary>The size the game draws at.</summary>
    public (int Width, int Height) DrawingSize =>
        (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        base.Initialize();
        Sdl.SetWindowMinimumSize(Window.Handle, WindowOptions.MinWidth, WindowOptions.MinHeight);
        Window.ClientSizeChanged += OnClientSizeChanged;
        reader.TextFromSdl = SdlTextEvents.Install();
        reader.TapsFromSdl = SdlPointerEvents.Install();
        if (!reader.TextFromSdl) Window.TextInput += (_, e) => reader.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => reader.OnKeyDown(e.Key);
        // Text input runs only while an input field has focus.
        textInput.StopTextInput();
        var refresh = Sdl.RefreshRate();
        minFrameSeconds = 1.0 / (refresh is >= 30 and <= 500 ? refresh : 60);
        if (options.Fullscreen) ToggleFullscreen();
    }

    protected override void LoadContent()
    {
        if (crashes != null) crashes.GlRenderer = GLInfo.Describe();
        // A font file that is missing or broken fails here, as if it had been read on this thread.
        fonts = fontsLoading!.GetAwaiter().GetResult();
        renderer = new DrawListRenderer(GraphicsDevice, fonts);
        audio = MonoGameAudioDevice.Open(out var audioFailure);
        var textures = new MonoGameTextureFactory(GraphicsDevice, preload);
        var services = new BackendServices(textures, fonts.Measurer, audio, textInput, new SdlClipboard(), CaptureScreenshot)
        {
            ReleaseUnusedTextures = () => ReleaseUnusedTextures(textures),
            AudioFailure = audioFailure,
            VoiceAudio = new MonoGameVoiceAudio(outputAvailable: audio.IsAvailable),
        };
        stats = new FrameStatistics(options.StatsFile);
        game = start(services);
        game.Screen.Changed += ApplyScreenSettings;
        ApplyScreenSettings();
        frameTimer.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        if (game == null) return;
        stats?.BeginFrame();
        var dt = Math.Min((float)gameTime.ElapsedGameTime.TotalSeconds, MaxFrameSeconds);
        var backBufferWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        reader.Fill(input, Window.ClientBounds, backBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight,
            IsActive, options.PointerFromDevice);
        textInput.PointsPerPixel = backBufferWidth > 0 ? Window.ClientBounds.Width / (float)backBufferWidth : 1f;
        game.PrepareInput(input);
        HandleWindowKeys();
        game.Step(dt, input);
        audio?.Update(dt);
        if (game.Application.QuitRequested) Exit();
        base.Update(gameTime);
        frameList = BuildFrame();
        if (SdlTextEvents.TakeExposed()) redrawGate.Invalidate();
        if (disposalFrames > 0)
        {
            disposalFrames--;
            redrawGate.Invalidate();
        }
        if (pendingScreenshot == null && !redrawGate.NeedsDrawing(frameList))
        {
            // An unchanged screen: what is shown stays, and the frame costs only the step.
            SuppressDraw();
            stats?.EndFrame(null);
            LimitFrameRate();
        }
    }

    // MonoGame deletes a disposed texture's GL object two presented frames later, and a settled screen presents
    // none: the released textures' memory is only given back once two frames are drawn (the same picture again,
    // its text rasterised into new glyph pages).
    private ReleasedTextures ReleaseUnusedTextures(MonoGameTextureFactory textures)
    {
        var (pictures, pictureBytes) = textures.ReleaseUndrawn();
        var (pages, pageBytes) = fonts!.DropGlyphs();
        disposalFrames = 2;
        return new ReleasedTextures(pictures, pages, pictureBytes + pageBytes);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (game == null || renderer == null) return;
        var list = frameList ?? BuildFrame();
        var failure = DrawFrame(list, pendingScreenshot);
        if (failure != null) Console.Error.WriteLine($"Screenshot failed: {failure}");
        pendingScreenshot = null;
        redrawGate.Drawn(list);
        frameList = null;
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (FirstFrameTime == null)
        {
            FirstFrameTime = sinceStart.Elapsed;
            FirstFrameDrawn?.Invoke();
        }
        stats?.EndFrame(renderer?.DrawCalls ?? 0);
        LimitFrameRate();
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        redrawGate.Invalidate();
        game?.Application.NotifyFocus(true);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        game?.Application.NotifyFocus(false);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window, Alt+F4 and a quit request all end here: the game runs its quit sequence once.
        if (!quitNotified && game != null)
        {
            quitNotified = true;
            game.Application.NotifyQuitting();
        }
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
            offscreenTarget?.Dispose();
            // Faces still loading (a host given up before its content) are released once they are there.
            if (fonts != null) fonts.Dispose();
            else fontsLoading?.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            stats?.Dispose();
            (audio as IDisposable)?.Dispose();
        }
        base.Dispose(disposing);
    }

    private void HandleWindowKeys()
    {
        for (var i = 0; i < input.KeysDown.Count; i++)
        {
            var key = input.KeysDown[i];
            if (key == Key.F11 || (key == Key.Enter && (input.ModifiersOf(i) & KeyModifiers.Alt) != 0))
            {
                ToggleFullscreen();
                RemoveKey(i);
                return;
            }
            if (key == Key.F3)
            {
                showStats = !showStats;
                RemoveKey(i);
                return;
            }
            if (key == Key.F12)
            {
                pendingScreenshot = Path.Combine(options.ScreenshotDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                RemoveKey(i);
                return;
            }
        }
    }

    private void RemoveKey(int index)
    {
        input.KeysDown.RemoveAt(index);
        if (index < input.KeyModifiers.Count) input.KeyModifiers.RemoveAt(index);
    }

    /// <summary>Draws the game as it stands and saves it; null, or why it failed.</summary>
    private string? CaptureScreenshot(string path)
    {
        if (game == null || renderer == null) return "the window has not drawn yet";
        // The frame drawn here replaces what the next frame would compare against.
        redrawGate.Invalidate();
        return DrawFrame(BuildFrame(), path);
    }

    /// <summary>The game's draw list for this frame, with the statistics over it while they are shown.</summary>
    private DrawList BuildFrame()
    {
        var list = game!.BuildDrawList();
        if (showStats && stats != null) StatsOverlay.Add(list, stats.Summary);
        return list;
    }

    /// <summary>Draws the frame (offscreen into the target) and saves it when a path is given; null, or why saving failed.</summary>
    private string? DrawFrame(DrawList list, string? screenshot)
    {
        var target = IsOffscreen ? OffscreenTarget() : null;
        if (target != null) GraphicsDevice.SetRenderTarget(target);
        try
        {
            renderer!.Draw(list);
        }
        finally
        {
            if (target != null) GraphicsDevice.SetRenderTarget(null);
        }
        return screenshot == null ? null : Save(screenshot, target);
    }

    /// <summary>The render target offscreen frames go to, remade when the size changed.</summary>
    private RenderTarget2D OffscreenTarget()
    {
        var (w, h) = DrawingSize;
        if (offscreenTarget is { } t && t.Width == w && t.Height == h) return t;
        offscreenTarget?.Dispose();
        offscreenTarget = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
        return offscreenTarget;
    }

    private string? Save(string path, RenderTarget2D? target)
    {
        try
        {
            ScreenshotWriter.Save(GraphicsDevice, target, path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return $"cannot write '{path}': {e.Message}";
        }
    }

    private void ToggleFullscreen()
    {
        redrawGate.Invalidate();
        resizing = true;
        try
        {
            if (IsOffscreen)
            {
                // No screen to cover: the drawing takes the pretended screen's size and back.
                if (!offscreenFullscreen) windowedSize = DrawingSize;
                offscreenFullscreen = !offscreenFullscreen;
                (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight) = offscreenFullscreen ? screen : windowedSize;
                graphics.ApplyChanges();
            }
            else if (!graphics.IsFullScreen)
            {
                windowedSize = (Window.ClientBounds.Width, Window.ClientBounds.Height);
                var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = display.Width;
                graphics.PreferredBackBufferHeight = display.Height;
                // The window first covers the screen as a plain window: without a window manager (Xvfb,
                // bare X servers) nobody resizes a borderless fullscreen window.
                graphics.ApplyChanges();
                Sdl.SetWindowPosition(Window.Handle, 0, 0);
                graphics.IsFullScreen = true;
                graphics.ApplyChanges();
            }
            else
            {
                graphics.PreferredBackBufferWidth = windowedSize.Width;
                graphics.PreferredBackBufferHeight = windowedSize.Height;
                graphics.IsFullScreen = false;
                graphics.ApplyChanges();
            }
        }
        finally
        {
            resizing = false;
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        redrawGate.Invalidate();
        if (b.Width == graphics.PreferredBackBufferWidth && b.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
    }

    private void ApplyScreenSettings()
    {
        if (game == null) return;
        if (game.Screen.SleepTimeout == ScreenSettings.NeverSleep) Sdl.DisableScreenSaver();
        else Sdl.EnableScreenSaver();
    }

    private void LimitFrameRate()
    {
        // Vsync normally paces the frames; where presenting does not wait (Xvfb, some drivers) the
        // frames are held to the display's refresh rate instead of spinning.
        var spare = minFrameSeconds * 0.95 - frameTimer.Elapsed.TotalSeconds;
        if (spare > 0.001) Thread.Sleep(TimeSpan.FromSeconds(spare));
        frameTimer.Restart();
    }
}
