using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
    private float _renderScale = 1f;
    // The smaller picture the 3D scene is drawn into below a render scale of 1 (Id 0 while unused).
    private RenderTexture2D _sceneTarget;

    /// <summary>
    /// Opens the window. Throws when no window can be opened (no display, no OpenGL 3.3). Without
    /// <paramref name="renderScale"/> the 3D scale comes from the environment or the kind of renderer.
    /// </summary>
    public GameWindow(GameEngine engine, string contentFolder, bool vsync, string title = "Busline", float? renderScale = null)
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
        bool particlesOnProcessor = ParticleDrawing.OnProcessor(Environment.GetEnvironmentVariable(ParticleDrawing.EnvironmentVariable), Renderer, out var particlesWhy);
        engine.Log.Info(particlesOnProcessor
            ? $"Particles are laid on the picture by the processor ({particlesWhy}); {ParticleDrawing.EnvironmentVariable}=gpu draws them as sprites."
            : $"Particles are drawn as sprites ({particlesWhy}); {ParticleDrawing.EnvironmentVariable}=cpu lays them by the processor.");
        _scene = new SceneRenderer(contentFolder, engine.Log, particlesOnProcessor);
        _ui = new UiRenderer(contentFolder, engine.Log);
        engine.Audio.UseBackend(new RaylibAudioBackend(Path.Combine(contentFolder, "sounds"), engine.Log, () => engine.Clock.UnscaledTime));
        SyncSize();
        _renderScale = Busline.Desktop.Window.RenderScale.Choose(renderScale, Environment.GetEnvironmentVariable(Busline.Desktop.Window.RenderScale.EnvironmentVariable), Renderer, out var scaleWhy);
        engine.Log.Info(_renderScale >= 1f
            ? $"3D render scale 1 ({scaleWhy}): the scene is drawn straight into the window."
            : string.Create(CultureInfo.InvariantCulture, $"3D render scale {_renderScale:0.###} ({scaleWhy}): the scene is drawn at {TargetSize(_engine.ScreenWidth)}x{TargetSize(_engine.ScreenHeight)} and stretched to the {_engine.ScreenWidth}x{_engine.ScreenHeight} window, the UI at full size; --render-scale or {Busline.Desktop.Window.RenderScale.EnvironmentVariable} change it."));
    }

    /// <summary>
    /// The fraction of the window's size the 3D scene is drawn at (1: straight into the window, as always).
    /// The UI and overlays are drawn at full size on top either way.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(value, Busline.Desktop.Window.RenderScale.Min, Busline.Desktop.Window.RenderScale.Max);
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
        _scene.ShadowSize = ShadowMap.SizeFor(_renderScale);
        if (_renderScale >= 1f)
        {
            FreeSceneTarget();
            _scene.Draw(_engine);
        }
        else DrawScaledScene();
        _ui.Draw(_engine);
    }

    /// <summary>The 3D scene into the smaller picture, then that picture stretched (bilinear) over the window.</summary>
    private void DrawScaledScene()
    {
        int w = TargetSize(_engine.ScreenWidth), h = TargetSize(_engine.ScreenHeight);
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != w || _sceneTarget.Texture.Height != h)
        {
            FreeSceneTarget();
            _sceneTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
            // clamped, or the filter blends the far edge into the first row and column
            Raylib.SetTextureWrap(_sceneTarget.Texture, TextureWrap.Clamp);
        }
        _scene.Draw(_engine, _sceneTarget);
        // Copied as it is: glass leaves the picture's alpha below 1, which must not let the old frame through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom up: the source rectangle's negative height turns it the right way.
        Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, w, -h),
            new Rectangle(0, 0, _engine.ScreenWidth, _engine.ScreenHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private int TargetSize(int windowSize) => Math.Max(1, (int)MathF.Round(windowSize * _renderScale));

    private void FreeSceneTarget()
    {
        if (_sceneTarget.Id == 0) return;
        Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = default;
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
        FreeSceneTarget();
        _ui.Dispose();
        _scene.Dispose();
        // The audio backend closes its device when the engine lets go of it.
        _engine.Audio.UseBackend(new Busline.Engine.Audio.SilentAudioBackend(() => _engine.Clock.UnscaledTime));
        Raylib.CloseWindow();
    }
}
