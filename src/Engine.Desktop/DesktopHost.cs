using Brelt.Engine.Audio;
using Brelt.Engine.Input;
using Brelt.Engine.Rendering;
using Brelt.Engine.Storage;
using Brelt.Engine.Timing;
using Brelt.Engine.UI;
using Raylib_cs;

namespace Brelt.Engine.Desktop;

/// <summary>
/// Runs the engine in a native window: opens it (after checking for a display), plugs in drawing, input and sound,
/// and drives the frame loop at the engine's frame-rate cap (0 = as fast as possible). F11 toggles fullscreen;
/// Escape reaches the game as a key and never closes the window. Closing the window or <see cref="App.Quit"/> ends
/// the loop through the engine's shutdown, which raises the quit notification first.
/// </summary>
public sealed class DesktopHost
{
    private const double PollInterval = 0.001;
    private readonly DesktopOptions _options;
    private bool _closeRequested;

    public DesktopHost(DesktopOptions? options = null)
    {
        _options = options ?? new DesktopOptions();
    }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The anti-aliasing choice the last <see cref="Run"/> opened its window with.</summary>
    public AntiAliasing AntiAliasing { get; private set; }

    /// <summary>The GL renderer of the last window ("" when the driver names none).</summary>
    public string Renderer { get; private set; } = "";

    /// <summary>Whether the last window multisamples (its GL framebuffer has more than one sample).</summary>
    public bool Multisampling { get; private set; }

    /// <summary>
    /// The time each frame of the last <see cref="Run"/> took from its start to the end of its drawing, before the wait
    /// for the frame cap.
    /// </summary>
    public FrameWorkStats FrameWork { get; private set; } = new();

    /// <summary>The work of the frame just drawn, in milliseconds (as added to <see cref="FrameWork"/>).</summary>
    public double LastFrameWorkMs { get; private set; }

    /// <summary>
    /// Opens the window, builds the engine, calls <paramref name="start"/> (register scenes and load the first one),
    /// then runs frames until the window closes, the game quits or the frame limit is reached.
    /// <paramref name="afterFrame"/> runs after each drawn frame (measurements).
    /// </summary>
    public void Run(EngineOptions engineOptions, Action<EngineHost> start, Action<EngineHost>? afterFrame = null)
    {
        DisplayCheck.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var platform = new DesktopPlatform();
        // Built before the window: the stored anti-aliasing choice decides how the window is opened.
#pragma warning disable CA2000 // Shut down (its Dispose) in the finally below, after the window has used it.
        var engine = new EngineHost(platform, engineOptions);
#pragma warning restore CA2000
        StartupTrace.Mark("engine host");
        // The font's glyphs are drawn and the sound device opened while the store and the window open (neither needs
        // them); only the font's texture waits for the window.
        var font = UiFont.Prepare(_options.FontPath);
        var audio = Task.Factory.StartNew(() => new RaylibAudioDevice(() => platform.RealTimeSeconds),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var opened = false;
        try
        {
            AntiAliasing = _options.AntiAliasing ?? AntiAliasingSetting.Load(engine.Preferences);
            StartupTrace.Mark("store open");
            OpenWindow(AntiAliasing, engine.Preferences);
            opened = true;
            StartupTrace.Mark("window open");
            Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            RunWindow(engine, platform, start, afterFrame, font, audio);
        }
        finally
        {
            // The engine first: its systems free their GL resources while the context still exists.
            engine.Shutdown();
            if (opened)
            {
                Raylib.CloseWindow();
                // Later hosts in this process (tests, benches) start from the headless size again.
                Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
            }
            else
            {
                // Nothing is left open behind a window that could not be.
                audio.GetAwaiter().GetResult().Dispose();
                font.Discard();
            }
        }
    }

    /// <summary>
    /// Opens the window with 4× multisampling or without. For auto, the renderer this device had last time decides;
    /// on the first start a hidden window without multisampling learns it, and is kept on a software renderer or
    /// replaced by one with multisampling on another (the window library can add multisampling to a later window, never
    /// take it away). A renderer other than the stored one is stored for the next start.
    /// </summary>
    private void OpenWindow(AntiAliasing mode, IPreferenceStore store)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (mode != Rendering.AntiAliasing.Auto)
        {
            Init(mode == Rendering.AntiAliasing.On ? flags | ConfigFlags.Msaa4xHint : flags, _options.Title);
            Renderer = GlLibrary.RendererName();
        }
        else if (AntiAliasingSetting.LastRenderer(store) is { } known)
        {
            Init(AntiAliasingSetting.UsesMultisampling(mode, known) ? flags | ConfigFlags.Msaa4xHint : flags, _options.Title);
            Renderer = GlLibrary.RendererName();
        }
        else
        {
            // Under another title, so nothing looking for the game's window finds the one that may go away.
            Init(flags | ConfigFlags.HiddenWindow, _options.Title + " (starting)");
            Renderer = GlLibrary.RendererName();
            if (AntiAliasingSetting.UsesMultisampling(mode, Renderer))
            {
                Raylib.CloseWindow();
                Init(ConfigFlags.Msaa4xHint, _options.Title);
            }
            else
            {
                Raylib.SetWindowTitle(_options.Title);
            }
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        AntiAliasingSetting.RememberRenderer(store, Renderer);
        Multisampling = GlLibrary.Samples() > 1;
    }

    /// <summary>Opens a window; <paramref name="flags"/> add to those of an earlier window of this process.</summary>
    private void Init(ConfigFlags flags, string title)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, title);
        if (!Raylib.IsWindowReady())
            throw new DesktopUnavailableException("The window could not be opened (no OpenGL 3.3 driver?).");
    }

    private void RunWindow(EngineHost engine, DesktopPlatform platform, Action<EngineHost> start, Action<EngineHost>? afterFrame,
        UiFont.Pending pendingFont, Task<RaylibAudioDevice> audio)
    {
        UpdateScreen();
        using var font = pendingFont.Finish();
        StartupTrace.Mark("font");
        try
        {
            UiSystem.For(engine);
            engine.AddSystem(new AudioSystem(audio.GetAwaiter().GetResult()));
            StartupTrace.Mark("audio device");
#pragma warning disable CA2000 // The engine owns its systems and disposes them on shutdown.
            engine.AddSystem(new DesktopRenderSystem(font, engine.App.DataPath, _options.ScreenshotPath, _options.ScreenshotFrame));
#pragma warning restore CA2000
            var input = new RaylibInput();
            engine.Input.AddBackend(input);
            StartupTrace.Mark("drawing and input");
            start(engine);

            // Frames are paced here rather than by the window library, so that the wait polls the window's events
            // about every millisecond and a press and a release inside one frame both reach the input.
            Raylib.SetTargetFPS(0);
            var last = platform.RealTimeSeconds;
            var nextFrame = last;
            var focused = true;
            _closeRequested = false;
            FramesRun = 0;
            var work = FrameWork = new FrameWorkStats();
            while (!_closeRequested && !Raylib.WindowShouldClose() && !engine.App.IsQuitRequested)
            {
                if (_options.MaxFrames is { } max && FramesRun >= max)
                    break;
                if (Raylib.IsWindowFocused() != focused)
                {
                    focused = !focused;
                    engine.App.NotifyFocus(focused);
                }
                engine.App.NotifyPause(Raylib.IsWindowMinimized());
                UpdateScreen();

                var now = platform.RealTimeSeconds;
                engine.RunFrame((float)(now - last));
                last = now;
                if (engine.Input.GetKeyDown(Key.F11))
                    Raylib.ToggleBorderlessWindowed();
                engine.Draw(); // ends with one event poll of the window library
                AfterPoll(input, engine.Input);
                LastFrameWorkMs = (platform.RealTimeSeconds - now) * 1000.0;
                work.Add(LastFrameWorkMs);
                FramesRun++;
                afterFrame?.Invoke(engine);

                var cap = engine.Time.TargetFrameRate;
                if (cap > 0)
                {
                    // Next slot of the cap; a frame that ran long starts the schedule again from now.
                    nextFrame = Math.Max(nextFrame + 1.0 / cap, platform.RealTimeSeconds);
                    WaitUntil(nextFrame, platform, input, engine.Input);
                }
            }
        }
        finally
        {
            // While the font still exists: the render system lets go of it on shutdown.
            engine.Shutdown();
        }
    }

    /// <summary>Polls the window's events about every millisecond until <paramref name="time"/> (platform seconds).</summary>
    private void WaitUntil(double time, DesktopPlatform platform, RaylibInput input, InputState state)
    {
        while (!_closeRequested)
        {
            var left = time - platform.RealTimeSeconds;
            if (left <= 0)
                return;
            // Not the library's own wait: for a millisecond it busy-waits on some systems.
            Thread.Sleep(left >= PollInterval ? 1 : 0);
            Raylib.PollInputEvents();
            AfterPoll(input, state);
        }
    }

    private void AfterPoll(RaylibInput input, InputState state)
    {
        input.Sample(state);
        // The library forgets a close request at its next poll, so it is kept here.
        if (Raylib.WindowShouldClose())
            _closeRequested = true;
    }

    private static void UpdateScreen()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0)
            return; // minimised
        var dpi = Raylib.GetWindowScaleDPI().X;
        if (w != Screen.Width || h != Screen.Height || dpi != Screen.DpiScale)
            Screen.SetSize(w, h, dpi);
    }
}
