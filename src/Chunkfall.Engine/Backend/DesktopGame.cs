using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Backend;

/// <summary>
/// The game in a desktop window: a resizable window (full screen with F11 or Alt+Enter) that feeds the
/// mouse, keys and pads to the runtime, steps it once per update with the real frame time (or a fixed one),
/// and draws its render world (world, then UI passes). With a screenshot path it saves the frame after
/// <see cref="DesktopOptions.ScreenshotFrame"/> steps as PNG and exits; with <see cref="DesktopOptions.ExitAfterFrames"/>
/// it exits after that many frames.
/// </summary>
public sealed class DesktopGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopOptions _options;
    private Runtime _runtime = null!; // set by the constructor or, for a startup, once the window is open
    private DesktopInputSource? _input;
    private InputRecorder? _recorder;
    private FrameRenderer? _renderer;
    private bool _resizing;
    private Point _windowedSize;
    private Action<CapturedFrame>? _captureRequest;
    private byte[]? _captureBuffer;
    private readonly bool _offscreen;
    private RenderTarget2D? _canvas;
    private readonly HeapTrim _trim = new();

    /// <summary>Raised when the window loses focus (before the input is released).</summary>
    public event Action? FocusLost;
    public event Action? FocusGained;

    private Func<Runtime?>? _startup;

    public DesktopGame(Runtime runtime, DesktopOptions options) : this(options, runtime.Time.TargetFrameRate)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// A window whose runtime is made by <paramref name="startup"/> on the main thread once the window and its
    /// GL device exist, so whatever the caller started in the background (the art) meanwhile gets the time the
    /// window takes to open. A startup that returns null closes the window with exit code 1.
    /// </summary>
    public DesktopGame(Func<Runtime?> startup, DesktopOptions options) : this(options, 60)
    {
        _startup = startup;
    }

    private DesktopGame(DesktopOptions options, int frameRate)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            IsFullScreen = options.FullScreen,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            // Nothing is depth-tested (sprites are sorted): a depth buffer would only take a screen's worth of memory.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        _windowedSize = new Point(options.Width, options.Height);
        _offscreen = options.ResolveOffscreen();
        if (options.ScreenshotPath != null) options.FixedDelta ??= 1f / 60f;
        if (options.FixedDelta != null)
        {
            // A fixed step: one update per drawn frame, as fast as the machine goes.
            IsFixedTimeStep = false;
            _graphics.SynchronizeWithVerticalRetrace = false;
        }
        else
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Max(1, frameRate));
            _graphics.SynchronizeWithVerticalRetrace = true;
        }
        IsMouseVisible = true;
    }

    /// <summary>The runtime being shown; may be swapped between frames (render tests share one window).</summary>
    public Runtime Runtime
    {
        get => _runtime;
        set
        {
            if (ReferenceEquals(value, _runtime)) return;
            if (_input != null) InputSystem.Of(_runtime).RemoveSource(_input);
            if (_runtime != null) _runtime.SceneStarting -= BetweenScenes;
            _runtime = value;
            Attach();
        }
    }

    public DesktopOptions Options => _options;
    public FrameRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window has not loaded its content yet");
    /// <summary>Frames stepped since start.</summary>
    public long StepsDone { get; private set; }
    public int ExitCode { get; private set; }
    /// <summary>Milliseconds the last update (runtime step) and draw took.</summary>
    public double LastStepMs { get; private set; }
    public double LastDrawMs { get; private set; }
    /// <summary>The heap trims after scene switches so far (<see cref="DesktopOptions.CompactAfterSceneSwitch"/>) and the longest one's milliseconds.</summary>
    public (int Count, double LongestMs) HeapTrims => (_trim.Trims, _trim.LongestMs);

    /// <summary>Reads the next drawn frame before it is shown.</summary>
    public void RequestCapture(Action<CapturedFrame> onCaptured) => _captureRequest = onCaptured;

    protected override void Initialize()
    {
        Window.Title = _options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        _input = new DesktopInputSource(this) { Swallow = WindowKey };
        base.Initialize();
        if (_startup != null)
        {
            var made = _startup();
            _startup = null;
            if (made == null) { ExitCode = 1; Exit(); return; }
            _runtime = made;
        }
        Attach();
    }

    protected override void LoadContent()
    {
        _renderer = new FrameRenderer(GraphicsDevice);
        _renderer.Textures.ReleasePixelsAfterUpload = _options.ReleaseAtlasPixels;
        if (_options.CompactAfterSceneSwitch) _renderer.Textures.GiveBack = _trim.GiveBack;
    }

    private void BetweenScenes(SceneEntry next) => _trim.BetweenScenes();

    private void Attach()
    {
        if (_options.CompactAfterSceneSwitch)
        {
            _runtime.SceneStarting -= BetweenScenes; // attached once, also when the same runtime comes back
            _runtime.SceneStarting += BetweenScenes;
        }
        var pp = GraphicsDevice?.PresentationParameters;
        if (pp != null) Display.Of(_runtime).Set(pp.BackBufferWidth, pp.BackBufferHeight, Display.DesktopDpi);
        if (_input != null && _options.FeedInput)
        {
            IInputSource source = _input;
            if (_options.RecordInputPath != null) source = _recorder = new InputRecorder(_input);
            InputSystem.Of(_runtime).AddSource(source);
        }
        AppHost.Of(_runtime).IsFullScreen = _graphics.IsFullScreen;
    }

    // ------------------------------------------------------------ frame

    protected override void Update(GameTime gameTime)
    {
        if (_runtime == null) return; // the startup failed and the window is closing
        var app = AppHost.Of(_runtime);
        if (app.QuitRequested) { Exit(); return; }
        if (app.FullScreenToggleRequested) { app.FullScreenToggleRequested = false; ToggleFullScreen(); }
        MatchWindow();
        if (IsFixedTimeStep)
        {
            var want = TimeSpan.FromSeconds(1.0 / Math.Max(1, _runtime.Time.TargetFrameRate));
            if (want != TargetElapsedTime) TargetElapsedTime = want;
        }

        if (!app.IsFocused) NoticeFocusBack();
        else _input?.TakeKeyActivity();

        // A run of a set number of frames (a screenshot, a timed replay) is a tool's run: it never waits for focus.
        bool bounded = _options.LastFrame != null;
        bool stopped = !bounded && _options.PauseWhenUnfocused && !app.IsFocused && !app.HandlesFocusLoss && FocusLost == null;
        if (!stopped && !(_options.LastFrame is int last && StepsDone >= last))
        {
            float dt = _options.FixedDelta ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _runtime.Step(dt);
            LastStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            StepsDone++;
            if (_options.CompactAfterSceneSwitch) _trim.AfterStep(_runtime.ActiveScene);
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_runtime == null) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var pp = GraphicsDevice.PresentationParameters;
        Display.Of(_runtime).Set(pp.BackBufferWidth, pp.BackBufferHeight, Display.DesktopDpi);
        if (_offscreen)
        {
            if (_canvas == null || _canvas.Width != pp.BackBufferWidth || _canvas.Height != pp.BackBufferHeight)
            {
                _canvas?.Dispose();
                _canvas = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None);
            }
            GraphicsDevice.SetRenderTarget(_canvas);
        }
        Renderer.Draw(_runtime, pp.BackBufferWidth, pp.BackBufferHeight);
        LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        if (_captureRequest != null)
        {
            var done = _captureRequest;
            _captureRequest = null;
            done(Capture());
        }
        if (_options.ScreenshotPath != null && StepsDone >= _options.ScreenshotFrame)
        {
            try
            {
                Capture().SavePng(_options.ScreenshotPath);
                Log.Info($"screenshot of frame {StepsDone} saved to {_options.ScreenshotPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"screenshot could not be saved to {_options.ScreenshotPath}: {e.Message}");
                ExitCode = 1;
            }
            Exit();
        }
        else if (_options.ExitAfterFrames is int last && StepsDone >= last)
        {
            Log.Info($"quitting after frame {StepsDone}");
            Exit();
        }
        if (_offscreen) GraphicsDevice.SetRenderTarget(null); // nobody sees the window surface
        base.Draw(gameTime);
    }

    /// <summary>The back buffer as drawn so far this frame (call between drawing and presenting).</summary>
    public CapturedFrame Capture()
    {
        int w, h;
        if (_offscreen && _canvas != null) { w = _canvas.Width; h = _canvas.Height; }
        else { var pp = GraphicsDevice.PresentationParameters; w = pp.BackBufferWidth; h = pp.BackBufferHeight; }
        int n = w * h * 4;
        if (_captureBuffer == null || _captureBuffer.Length != n) _captureBuffer = new byte[n];
        if (_offscreen && _canvas != null)
        {
            GraphicsDevice.SetRenderTarget(null);
            _canvas.GetData(_captureBuffer);
            GraphicsDevice.SetRenderTarget(_canvas);
        }
        else GraphicsDevice.GetBackBufferData(_captureBuffer);
        var copy = (byte[])_captureBuffer.Clone();
        for (int i = 3; i < copy.Length; i += 4) copy[i] = 255; // the screen is opaque
        return new CapturedFrame(w, h, copy);
    }

    // ------------------------------------------------------------ window

    private bool WindowKey(Keys key)
    {
        bool alt = key == Keys.Enter && Keyboard.GetState() is var k && (k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt));
        if (key == Keys.F11 || alt)
        {
            ToggleFullScreen();
            return true;
        }
        return false;
    }

    private void ToggleFullScreen()
    {
        try
        {
            if (!_graphics.IsFullScreen) _windowedSize = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
            _graphics.IsFullScreen = !_graphics.IsFullScreen;
            if (_graphics.IsFullScreen)
            {
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = _windowedSize.X;
                _graphics.PreferredBackBufferHeight = _windowedSize.Y;
            }
            _resizing = true;
            _graphics.ApplyChanges();
            Log.Info($"full screen {(_graphics.IsFullScreen ? "on" : "off")}: {_graphics.PreferredBackBufferWidth}x{_graphics.PreferredBackBufferHeight}");
        }
        catch (Exception e) { Log.Warn($"full screen could not be switched: {e.Message}"); }
        finally { _resizing = false; }
        AppHost.Of(_runtime).IsFullScreen = _graphics.IsFullScreen;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e) => MatchWindow();

    // The back buffer follows the window's real size: a window manager may resize it late or, full screen
    // without one, not at all.
    private void MatchWindow()
    {
        if (_resizing || _offscreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (b.Width == pp.BackBufferWidth && b.Height == pp.BackBufferHeight) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        catch (Exception ex) { Log.Warn($"the window could not be resized: {ex.Message}"); }
        finally { _resizing = false; }
    }

    // A focus-gained event can go missing (seen with X servers without a window manager); typing, clicking
    // into the window or the platform's own active flag also mean the window has focus again.
    private void NoticeFocusBack()
    {
        bool back = IsActive || (_input?.TakeKeyActivity() ?? false);
        if (!back)
        {
            var ms = Mouse.GetState(Window);
            var pp = GraphicsDevice.PresentationParameters;
            back = ms.LeftButton == ButtonState.Pressed && ms.X >= 0 && ms.Y >= 0 && ms.X < pp.BackBufferWidth && ms.Y < pp.BackBufferHeight;
        }
        if (back) OnActivated(this, EventArgs.Empty);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        if (_runtime == null) return; // still starting
        AppHost.Of(_runtime).SetFocused(true);
        FocusGained?.Invoke();
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        FocusLost?.Invoke();
        if (_runtime == null) return;
        AppHost.Of(_runtime).SetFocused(false);
        _input?.ReleaseAll();
    }

    protected override void Dispose(bool disposing)
    {
        if (_recorder != null && _options.RecordInputPath != null)
        {
            try { File.WriteAllText(_options.RecordInputPath, _recorder.Text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            { Log.Error($"input recording not saved to {_options.RecordInputPath}: {e.Message}"); }
            _recorder = null;
        }
        if (disposing)
        {
            _renderer?.Dispose();
            _canvas?.Dispose();
            _input?.Dispose();
        }
        base.Dispose(disposing);
    }
}
