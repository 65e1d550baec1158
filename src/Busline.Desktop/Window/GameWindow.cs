using System.Diagnostics;
using Busline.Desktop.Audio;
using Busline.Desktop.Input;
using Busline.Desktop.Rendering;
using Busline.Desktop.UiDrawing;
using Busline.Engine.Core;
using Busline.Game.Settings;
using Raylib_cs;

namespace Busline.Desktop.Window;

/// <summary>
/// The native window around one engine: each <see cref="Frame"/> reads the devices into the engine's
/// input, runs one engine frame, feeds the audio and draws the scene, the UI and the overlays.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    private readonly GameEngine _engine;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly DesktopInput _input = new();
    private bool _firstFrameReported;
    private readonly bool _vsync;
    private int _displaySeen = -1;

    /// <summary>Opens the window. Throws when no window can be opened (no display, no OpenGL 3.3).</summary>
    public GameWindow(GameEngine engine, string contentFolder, bool vsync, string title = "Busline")
    {
        _engine = engine;
        _vsync = vsync;
        if (!HasDisplay(out var why)) throw new InvalidOperationException(why);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 display?).");
        Renderer = SoftwareGl.RendererName();
        if (!SoftwareGl.IsSoftware(Renderer))
        {
            // A graphics card: open again with multisampling (raylib only takes it before the window exists).
            // Software OpenGL (a virtual screen) stays without it, where it would halve the frame rate.
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 display?).");
        }
        Raylib.SetWindowMinSize(320, 200);
        if (!_input.CatchQuickClicks(out var noHook))
            engine.Log.Info($"Mouse clicks are read once a frame ({noHook}): a click shorter than a frame may be missed.");
        // Escape is the back key of the game, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        _scene = new SceneRenderer(contentFolder, engine.Log);
        _ui = new UiRenderer(contentFolder, engine.Log);
        engine.Audio.UseBackend(new RaylibAudioBackend(Path.Combine(contentFolder, "sounds"), engine.Log, () => engine.Clock.UnscaledTime));
        SyncSize();
    }

    public GameEngine Engine => _engine;
    /// <summary>The OpenGL renderer's name ("" when unknown).</summary>
    public string Renderer { get; } = "";
    public SceneRenderer SceneRenderer => _scene;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public float MeasuredFps => Raylib.GetFPS();

    /// <summary>True when a window can be opened here; otherwise why not.</summary>
    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display: DISPLAY is not set (run under xvfb-run or use --headless)";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// One engine frame of <paramref name="seconds"/>, then its drawing. With <paramref name="readDevices"/>
    /// false (script runs) the keyboard, mouse and gamepad are left out, so only the script drives the input.
    /// </summary>
    public void Frame(float seconds, bool readDevices = true)
    {
        var settings = GameSettings.Of(_engine);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) settings.Set(GameSettings.Fullscreen, settings.Get(GameSettings.Fullscreen) >= 0.5f ? 0f : 1f);
        if (settings.Version != _displaySeen) ApplyDisplay(settings);
        if (readDevices)
        {
            if (!Raylib.IsWindowFocused()) { _engine.Input.ReleaseAll(); _input.ForgetClicks(); }
            else _input.Update(_engine.Input);
        }
        else KeyboardAxes.Apply(_engine.Input);
        SyncSize();
        _engine.RunFrame(seconds);
        _engine.Audio.Backend.Update();
        Draw(present: true);
    }

    /// <summary>Draws the current state once more and saves it as a PNG (or other raylib image format).</summary>
    public bool Screenshot(string path, out string? error)
    {
        error = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot write {path}: {ex.Message}";
            return false;
        }
        Raylib.BeginDrawing();
        DrawContent();
        // 2D drawing is batched until the end of the frame; push it out before reading the pixels.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!ok) error = $"cannot write {path}";
        return ok;
    }

    /// <summary>Bytes the drawing of the last frame allocated (zero once the scene is steady).</summary>
    public long LastDrawAllocatedBytes { get; private set; }

    private void Draw(bool present)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        DrawContent();
        LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (present) Raylib.EndDrawing();
        if (!_firstFrameReported)
        {
            _firstFrameReported = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _engine.Log.Info($"First frame drawn {since.TotalSeconds:0.00} s after start.");
        }
    }

    private void DrawContent()
    {
        ColourMath.SafeColours = _engine.SafeColours;
        _scene.Draw(_engine);
        _ui.Draw(_engine);
    }

    /// <summary>
    /// The player's display rows: fullscreen (borderless) or a window of the chosen size, and v-sync or a frame
    /// cap. At the defaults nothing is touched, so the window opens as it always did.
    /// </summary>
    private void ApplyDisplay(GameSettings settings)
    {
        bool first = _displaySeen < 0;
        _displaySeen = settings.Version;
        bool fullscreen = settings.Get(GameSettings.Fullscreen) >= 0.5f;
        if (fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        int size = (int)settings.Get(GameSettings.WindowSize);
        var (w, h) = GameSettings.WindowSizes[Math.Clamp(size, 0, GameSettings.WindowSizes.Length - 1)];
        if (!fullscreen && (!first || size != 0) && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)) Raylib.SetWindowSize(w, h);
        int cap = GameSettings.FrameCaps[Math.Clamp((int)settings.Get(GameSettings.FrameCap), 0, GameSettings.FrameCaps.Length - 1)];
        if (first && cap == 0) return;
        if (cap == 0 && _vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(cap);
    }

    private void SyncSize()
    {
        _engine.ScreenWidth = Math.Max(Raylib.GetScreenWidth(), 1);
        _engine.ScreenHeight = Math.Max(Raylib.GetScreenHeight(), 1);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        // The audio backend closes its device when the engine lets go of it.
        _engine.Audio.UseBackend(new Busline.Engine.Audio.SilentAudioBackend(() => _engine.Clock.UnscaledTime));
        Raylib.CloseWindow();
    }
}
