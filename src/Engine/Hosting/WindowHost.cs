using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CityCat.Engine.Rendering.Backend;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace CityCat.Engine.Hosting;

/// <summary>
/// Runs the engine loop in a desktop window. The window opens at 1280 x 720 and can be resized;
/// the game screen (1280 x 720 unless <c>--resolution</c> or <see cref="Screen.SetResolution"/>
/// says otherwise) is drawn into a render target of its own size and letterboxed into the
/// window, and the pointer is mapped into it; while the window has exactly the game screen's size the frame is
/// drawn straight into the window instead (no copy of the whole screen each frame), and the target gets a copy of
/// it drawn again only when the window needs one (the pause, a last --screenshot picture). Pictures are read from
/// whichever holds the frame. 60 frames per second. Keys of the host: F3 frame
/// time overlay (at the window's bottom left, clear of the game's labels along the top), F11 borderless full
/// screen, F12 screenshot into the data folder. A --screenshot picture that cannot be written ends the run
/// with <see cref="ScreenshotFailedExitCode"/>. Raylib's own F12 (a screenshot "screenshot000.png" in the current
/// folder) and Ctrl+F12 (a GIF recording) are switched off: see <see cref="HoldF12ForLibrary"/>; as a second guard
/// the host refuses every file Raylib itself would write (the engine writes none through it). When the window
/// loses the focus it had, the game pauses (OnApplicationFocus/OnApplicationPause) and frames stop
/// until it comes back. The full-screen flag of SetResolution is recorded but does not change
/// the window; only F11 and <c>--fullscreen</c> do.
/// <para>When a scene has been built, its meshes go up to the GPU at once, within the load, so its first frame
/// draws without uploading; once that frame is on screen the old scene's garbage is collected in the background.</para>
/// <para>SIGTERM, SIGINT and SIGHUP (a logout, a shutdown, Ctrl+C, a closed terminal) end the game as closing
/// the window does: the frame in progress ends, the game is told it quits, everything is saved, the window
/// closes and <see cref="Run"/> returns 0. A second signal before that is done ends the process at once.</para>
/// <para>Raylib crashes the process when no display exists, so <see cref="HasDisplay"/> must be
/// checked first.</para>
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>True while a window host runs in this process (the input layer reads Raylib then).</summary>
    public static bool IsActive { get; private set; }

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    readonly HostOptions _options;
    readonly BuildList _buildList;
    readonly Assembly[] _assemblies;
    EngineLoop? _loop;
    RaylibDrawBackend? _draw;
    RenderTexture2D _target;
    bool _targetLoaded;
    bool _showOverlay, _hadFocus, _paused;
    readonly Stopwatch _clock = new();
    readonly List<string> _captures = [];
    double _frameMsSmooth;

    public WindowHost(HostOptions options, BuildList buildList, params Assembly[] extraAssemblies)
    {
        _options = options;
        _buildList = buildList;
        _assemblies = extraAssemblies;
    }

    /// <summary>False (with the reason) when no X11 or Wayland display is available.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        reason = "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        return false;
    }

    /// <summary>Benchmarks: no frame-rate cap and no vertical sync, so frame times show the real cost.</summary>
    internal bool unthrottled;
    /// <summary>Benchmarks: told after each frame how many milliseconds it took (work, drawing and presenting).</summary>
    internal Action<double>? frameObserver;

    /// <summary>Benchmarks: frames only clear the game screen and present it, the engine loop does not run (the
    /// cost of a bare frame, set beside the game's frames of the same run).</summary>
    internal bool bare;

    /// <summary>Milliseconds the last frame spent in the engine loop (behaviours and issuing draws), before presenting.</summary>
    public double lastLoopMs { get; private set; }

    /// <summary>Milliseconds from the start of the last frame to the moment a scene load in it had built its scene
    /// (negative when it loaded none).</summary>
    internal double lastSceneBuiltMs { get; private set; } = -1;
    /// <summary>Benchmarks: meshes waiting to go up to the GPU ahead of their first draw.</summary>
    internal int queuedUploads => _draw?.queuedUploads ?? 0;

    /// <summary>Frames run so far.</summary>
    public long frames { get; private set; }

    /// <summary>
    /// Opens the window, runs until it closes (or --frames is reached, or a stop signal arrives) and returns the
    /// exit code.
    /// </summary>
    public int Run()
    {
        if (!HasDisplay(out var why)) throw new InvalidOperationException(why);
        ListenForStopSignals();
        var (sw, sh) = _options.Resolution ?? (DefaultWidth, DefaultHeight);
        Screen.Configure(sw, sh, 0f);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(unthrottled ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "CityCat");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("CityCat: the window could not be opened (no OpenGL 3.3 driver?)");
            return 3;
        }
        IsActive = true;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            // second guard against Raylib's own F12 screenshot (see HoldF12ForLibrary): the files it would write
            // go through this hook and are refused; the engine writes none through Raylib
            unsafe { Raylib.SetSaveFileDataCallback(&RefuseLibraryFileWrite); }
            Raylib.SetTargetFPS(unthrottled ? 0 : 60);
            Raylib.SetWindowMinSize(320, 180);
            if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            Screen.Configure(sw, sh, MonitorDpi());
            _draw = new RaylibDrawBackend();
            _draw.OpenHostFont(18);
            RenderContext.Backend = _draw;
            _loop = new EngineLoop(_buildList, _assemblies);
            SceneManager.sceneLoaded += OnSceneLoaded;
            AudioDevice.muted = _options.Mute;
            AudioDevice.Open();
            // Web addresses the game opens go to the desktop's browser (http and https only).
            PlatformBridge.UseDesktopOpener();
            _loop.Get<InputSystem>().source = new RaylibInputSource
            {
                mapPointer = p => { var (x, y) = _box.WindowToScreen(p.X, p.Y); return new Vector2(x, y); },
                screenSize = () => new Vector2(Screen.width, Screen.height),
            };
            if (_options.SceneName != null) _loop.LoadSceneNow(_options.SceneName);
            else _loop.LoadSceneNow(0);

            _clock.Start();
            while (!Raylib.WindowShouldClose() && Volatile.Read(ref _stopSignal) == 0)
            {
                Frame();
                if (_options.Frames is int n && frames >= n) break;
                // Application.Quit ends the loop after the frame that asked for it.
                if (Application.isQuitRequested) break;
            }

            if (Volatile.Read(ref _stopSignal) is int signal and not 0) Debug.Log("[Host] " + SignalName(signal) + " received: the game closes as when its window is closed");
            // the last frame, when it went to the window and was not read before it was presented, is drawn again
            // into the game screen's target for the picture, before the game hears that it quits
            if (_options.ScreenshotPath != null && _lastPicture == null) KeepLastFrame();
            _loop.SendApplicationQuit();
            // a picture asked for on the command line that cannot be written is a failed run, not a quiet one
            if (_options.ScreenshotPath is { } shot && !SaveScreen(shot, logIt: true, _lastPicture)) return ScreenshotFailedExitCode;
            return 0;
        }
        finally
        {
            Close();
            StopListening();
        }
    }

    // ---- stop signals ----

    /// <summary>The stop signal that arrived (its <see cref="PosixSignal"/> value), or 0. Set from a signal thread.</summary>
    int _stopSignal;
    readonly List<PosixSignalRegistration> _signals = [];

    void ListenForStopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _signals.Add(PosixSignalRegistration.Create(signal, OnStopSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    void OnStopSignal(PosixSignalContext context)
    {
        // the first one asks the loop to end after its frame; a later one keeps the default: the process ends now
        if (Interlocked.CompareExchange(ref _stopSignal, (int)context.Signal, 0) == 0)
            context.Cancel = true;
    }

    void StopListening()
    {
        foreach (var registration in _signals) registration.Dispose();
        _signals.Clear();
    }

    static string SignalName(int signal) => (PosixSignal)signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => "a stop signal",
    };

    /// <summary>Raylib's file-save hook: nothing of ours saves through it, so every write it would make is refused.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe CBool RefuseLibraryFileWrite(sbyte* fileName, void* data, int dataSize) => false;

    void Frame()
    {
        HostKeys();
        EnsureTarget();
        Focus();

        var start = _frameStart = _clock.Elapsed.TotalMilliseconds;
        lastSceneBuiltMs = -1;
        // when the window shows the game screen pixel for pixel, the frame is drawn straight into the window's own
        // frame: no copy of the whole screen each frame (a software rasterizer pays for every pixel of it)
        bool direct = (bare || !_paused) && WindowIsScreen();
        if (bare)
        {
            if (direct) Raylib.BeginDrawing();
            else Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            if (!direct) Raylib.EndTextureMode();
            lastLoopMs = _clock.Elapsed.TotalMilliseconds - start;
            frames++;
        }
        else if (!_paused)
        {
            if (direct)
            {
                Raylib.BeginDrawing();
                _draw!.BindWindow();
            }
            else
            {
                Raylib.BeginTextureMode(_target);
                _draw!.BindScreen(_target);
            }
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            // --fixed-step: every frame advances the clock by exactly 1/60 s, so a scripted run
            // (the smoke tests, recorded demos) plays the same however fast the machine draws.
            double now = _options.FixedStep ? (frames + 1) / 60.0 : _clock.Elapsed.TotalSeconds;
            try { _loop!.RunFrame(now); }
            finally
            {
                _draw.UnbindScreen();
                Rlgl.DrawRenderBatchActive();
                if (!direct) Raylib.EndTextureMode();
            }
            _lastInWindow = direct;
            // F12 is read from the game's input (Raylib never reports it as pressed, see HoldF12ForLibrary)
            if (Input.GetKeyDown(KeyCode.F12)) _f12 = true;
            RenderContext.LastFrameDrawCalls = _loop.TryGet<RenderSubsystem>()?.drawCalls ?? 0;
            lastLoopMs = _clock.Elapsed.TotalMilliseconds - start;
            frames++;

            bool gameAsked = ScreenCapture.TakePending(_captures);
            foreach (var path in _captures) SaveScreen(path, logIt: true);
            if (_f12 && !gameAsked) SaveF12();
            _f12 = false;
            // the window's frame is gone once presented: the --screenshot picture of a last frame is read now
            if (direct && _options.ScreenshotPath != null && ((_options.Frames is int n && frames >= n) || Application.isQuitRequested))
                _lastPicture = ReadScreenPng();
        }
        var ms = _clock.Elapsed.TotalMilliseconds - start;
        _frameMsSmooth = _frameMsSmooth <= 0 ? ms : _frameMsSmooth + (ms - _frameMsSmooth) * 0.1;

        Present(direct);
        frameObserver?.Invoke(_clock.Elapsed.TotalMilliseconds - start);
        // After a scene load the old scene's objects are garbage: they are collected in the background once the
        // frame is on screen, so neither this frame nor the ones after it wait for the collection.
        // (Told by the scene-loaded event: the game clock cannot say it, as it stands still while the game is paused.)
        if (_sceneLoadedInFrame)
        {
            _sceneLoadedInFrame = false;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        }
    }

    bool _f12;
    Letterbox _box = new(0, 0, DefaultWidth, DefaultHeight, 1);

    void HostKeys()
    {
        // from the input's key queue, so a tap shorter than a frame counts too
        if (RaylibInputSource.TakeHostPress(KeyCode.F3)) _showOverlay = !_showOverlay;
        if (RaylibInputSource.TakeHostPress(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();
    }

    void Focus()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused && !_hadFocus)
        {
            _hadFocus = true;
            if (_paused)
            {
                _paused = false;
                _loop!.SendApplicationFocus(true);
                _loop.SendApplicationPause(false);
            }
        }
        else if (!focused && _hadFocus)
        {
            // only a focus the window really had can be lost: a virtual screen may never give one
            _hadFocus = false;
            KeepLastFrame();   // the paused window shows it, before the game hears of the pause
            _paused = true;
            _loop!.SendApplicationFocus(false);
            _loop.SendApplicationPause(true);
        }
    }

    void EnsureTarget()
    {
        int w = Screen.width, h = Screen.height;
        if (_targetLoaded && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_targetLoaded) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetLoaded = true;
        RenderContext.ScreenWidth = w;
        RenderContext.ScreenHeight = h;
    }

    /// <summary>The window shows the game screen pixel for pixel: same size, no scaling and no bars.</summary>
    bool WindowIsScreen()
    {
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        return ww == Screen.width && wh == Screen.height && Raylib.GetRenderWidth() == ww && Raylib.GetRenderHeight() == wh;
    }

    /// <summary>The last frame went straight into the window's frame (see <see cref="Frame"/>), so the game screen's
    /// target does not hold it.</summary>
    bool _lastInWindow;
    /// <summary>The --screenshot picture of the last frame, read before that frame was presented.</summary>
    byte[]? _lastPicture;

    /// <summary>When the last frame went straight to the window, draws it again into the game screen's target (which
    /// the window shows while the game is paused, and pictures are read from): nothing of the game runs.</summary>
    void KeepLastFrame()
    {
        if (!_lastInWindow || _loop == null || _draw == null) return;
        _lastInWindow = false;
        EnsureTarget();
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        _draw.BindScreen(_target);
        try { _loop.Redraw(); }
        finally
        {
            _draw.UnbindScreen();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Shows the frame: the game screen's target copied or scaled into the window, unless the frame was
    /// drawn into the window's own frame (<paramref name="inWindow"/>, begun by <see cref="Frame"/>); then the pause
    /// veil and the overlay, and the window's frame is presented.</summary>
    void Present(bool inWindow)
    {
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        int tw = _target.Texture.Width, th = _target.Texture.Height;
        var box = _box = Letterbox.Fit(ww, wh, tw, th);

        if (!inWindow) ShowTarget(box, ww, wh, tw, th);
        if (_paused)
        {
            Raylib.DrawRectangle(0, 0, ww, wh, new RlColor(0, 0, 0, 110));
            DrawText("Paused", new Vector2(ww / 2f - 30, wh / 2f - 10));
        }
        if (_showOverlay) Overlay();
        HoldF12ForLibrary();
        Raylib.EndDrawing();
    }

    /// <summary>Begins the window's frame and puts the game screen's target into it, letterboxed.</summary>
    void ShowTarget(Letterbox box, int ww, int wh, int tw, int th)
    {
        Raylib.BeginDrawing();
        if (box.Scale == 1f && Raylib.GetRenderWidth() == ww && Raylib.GetRenderHeight() == wh)
        {
            // the window shows the game screen pixel for pixel: copy the target instead of drawing it
            // as a textured quad (a software rasterizer would sample and blend every pixel)
            if (tw < ww || th < wh) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Rlgl.DrawRenderBatchActive();
            int dx = (int)box.X, dy = wh - (int)box.Y - th; // GL rows count from the bottom
            Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            NativeBlit.rlBlitFramebuffer(0, 0, tw, th, dx, dy, dx + tw, dy + th, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
        }
        else
        {
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            // drawn without blending, so the window shows the target's colours exactly as a screenshot does
            var src = new Rectangle(0, 0, tw, -th);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0,
                new RlColor(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>
    /// Raylib takes its own screenshot (Ctrl+F12: starts a GIF recording) when, right after EndDrawing has polled
    /// the window's events, F12 is down and was not down before the poll; no setting turns that off. So just
    /// before each EndDrawing the host marks F12 as down: a real press then finds the key "already down" and Raylib
    /// does nothing, while the press still reaches the key queue the input layer reads, and a real release still
    /// clears the key. (A mark made while F12 was up also queues a press, but the poll empties the queue first.)
    /// </summary>
    static void HoldF12ForLibrary()
    {
        var down = new AutomationEvent { Type = AutomationKeyDown };
        unsafe { down.Params[0] = (int)KeyboardKey.F12; }
        Raylib.PlayAutomationEvent(down);
    }

    /// <summary>Raylib's automation event that sets a key down.</summary>
    const uint AutomationKeyDown = 2;

    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    const int GlColorBufferBit = 0x4000;

    void Overlay()
    {
        var sub = _loop!.TryGet<RenderSubsystem>();
        string text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frame {_frameMsSmooth:0.00} ms  ({Raylib.GetFPS()} fps)\ndraw calls {sub?.drawCalls ?? 0}  objects {sub?.objectsDrawn ?? 0}\nscreen {Screen.width}x{Screen.height}  frame {frames}");
        // at the bottom left, clear of the game's own labels along the top (level, metres)
        int top = Math.Max(6, Raylib.GetScreenHeight() - 76);
        Raylib.DrawRectangle(6, top, 330, 70, new RlColor(0, 0, 0, 160));
        DrawText(text, new Vector2(12, top + 4));
    }

    void DrawText(string text, Vector2 at) => _draw!.DrawHostText(text, at, Color.white);

    void SaveF12()
    {
        var folder = Path.Combine(DataPaths.Root, "screenshots");
        if (!SafeFiles.CreateDirectory(folder)) { Debug.LogError("Screenshot: cannot create " + folder); return; }
        var name = "CityCat-" + Clock.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        SaveScreen(Path.Combine(folder, name), logIt: true);
    }

    /// <summary>Exit code of a run whose --screenshot picture could not be written (EX_CANTCREAT).</summary>
    public const int ScreenshotFailedExitCode = 73;

    /// <summary>
    /// The start-up check of a --screenshot path: false, with the reason, when the path is a folder or its folder
    /// cannot be made or written (see <see cref="DataPaths.CheckWritableFolder"/>).
    /// </summary>
    public static bool CheckScreenshotPath(string path, out string reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = "it is not a usable path (" + e.Message + ")";
            return false;
        }
        if (Directory.Exists(full)) { reason = "it is a folder"; return false; }
        string? folder = Path.GetDirectoryName(full);
        if (folder == null) { reason = "it names no file"; return false; }
        if (!DataPaths.CheckWritableFolder(folder, out var why)) { reason = "its folder " + folder + ": " + why; return false; }
        reason = "";
        return true;
    }

    /// <summary>Writes the game screen's last frame as PNG; false (with an error line naming the path and why) when it cannot.</summary>
    bool SaveScreen(string path, bool logIt, byte[]? picture = null)
    {
        try
        {
            var png = picture ?? ReadScreenPng();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            if (logIt) Debug.Log("Screenshot saved: " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("Screenshot not saved to " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The game screen's last frame as PNG: from the window's frame while it holds that frame (before it is
    /// presented), else from the game screen's target.</summary>
    unsafe byte[] ReadScreenPng()
    {
        if (_lastInWindow)
        {
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            var rgba = new byte[w * h * 4];
            if (GlNative.ReadPixels(w, h, rgba))
            {
                // GL rows count from the bottom
                var row = new byte[w * 4];
                for (int top = 0, bottom = h - 1; top < bottom; top++, bottom--)
                {
                    var a = rgba.AsSpan(top * w * 4, w * 4);
                    var b = rgba.AsSpan(bottom * w * 4, w * 4);
                    a.CopyTo(row);
                    b.CopyTo(a);
                    row.CopyTo(b);
                }
                return ImageCodec.EncodePng(w, h, rgba);
            }
        }
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref img);
            var span = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            return ImageCodec.EncodePng(img.Width, img.Height, span);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Monitor dots per inch, or 0 when the monitor does not report its physical size.</summary>
    static float MonitorDpi()
    {
        int m = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(m);
        int px = Raylib.GetMonitorWidth(m);
        if (mm <= 0 || px <= 0) return 0f;
        float dpi = px / (mm / 25.4f);
        return dpi is > 20f and < 2000f ? dpi : 0f;
    }

    bool _sceneLoadedInFrame;
    double _frameStart;

    /// <summary>A scene has been built. Its meshes are not uploaded here: its first frame uploads the ones it draws as
    /// it draws them, and the rest go up a few milliseconds a frame over the frames after it (see the render
    /// subsystem), so the first picture follows its scene's build at once. The collection of the old scene's objects
    /// is asked for after that frame is on screen.</summary>
    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (_loop == null || !_loop.inFrame) return;
        lastSceneBuiltMs = _clock.Elapsed.TotalMilliseconds - _frameStart;
        _sceneLoadedInFrame = true;
    }

    void Close()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        try { _loop?.Dispose(); }
        catch (Exception e) { Debug.LogException(e); }
        _loop = null;
        RenderContext.Backend = NullDrawBackend.Instance;
        _draw?.Dispose();
        _draw = null;
        if (_targetLoaded) Raylib.UnloadRenderTexture(_target);
        _targetLoaded = false;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        unsafe { Raylib.SetSaveFileDataCallback(null); }
        IsActive = false;
    }

    public void Dispose()
    {
        if (IsActive) Close();
    }
}

/// <summary>raylib's framebuffer copy (nearest filter), whose managed binding takes no arguments.</summary>
internal static partial class NativeBlit
{
    /// <summary>Copies the bound read framebuffer's rectangle (x0, y0, x1, y1) to the bound draw framebuffer's.</summary>
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName)]
    internal static extern void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
