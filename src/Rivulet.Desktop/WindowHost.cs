using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rivulet.Desktop.Art;
using Rivulet.Desktop.Rendering;
using Rivulet.Engine;
using Rivulet.Game.Ads;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop;

/// <summary>
/// The window: Raylib's loop around the shared frame driver. Each frame the mouse becomes the finger
/// (through the letterbox), Esc the back key, focus changes reach the game; the scene is stepped, drawn
/// into an off-screen game view at the letterboxed size, and that view is shown between bars.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    private readonly HostOptions options;
    private RenderTexture2D view;
    private Letterbox box;
    private bool everFocused, focused;
    private bool windowOpen;

    public WindowHost(HostOptions options) => this.options = options;

    public SpriteAtlas? Atlas { get; private set; }
    private readonly BannerStrip bannerStrip = new();
    public Fonts? Fonts { get; private set; }
    public LiquidRenderer? Liquid { get; private set; }
    public SceneRenderer? Renderer { get; private set; }
    public RenderTexture2D View => view;
    public Letterbox Box => box;

    /// <summary>Opens the window and loads the art; the atlas is baked beforehand on worker threads.</summary>
    public void Open(AtlasLayout layout)
    {
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.Bench) flags &= ~ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, GameInfoTitle());
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        windowOpen = true;
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key, not a way out
        Raylib.SetTargetFPS(options.Bench ? 0 : Application.TargetFrameRate);
        if (options.Fullscreen)
        {
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        Atlas = new SpriteAtlas(layout);
        Fonts = new Fonts();
        Liquid = new LiquidRenderer();
        Renderer = new SceneRenderer(Atlas, Fonts, Liquid);
        UpdateLayout(force: true);
        focused = Raylib.IsWindowFocused();
        everFocused = focused;
        quickClicks = QuickClicks.Open();
    }

    private BannerAd? banner;
    private RenderTexture2D frame;

    /// <summary>The banner the game's ad policy shows now (null for scenes without one).</summary>
    public static BannerAd? BannerOf(Scene? scene) => scene?.Singletons.Get<AdsManager>()?.CurrentBanner;

    private static string GameInfoTitle() => GameInfo.Title is { Length: > 0 } t ? t : "Rivulet";

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Recomputes the letterbox after a resize and keeps the game view texture at its size.</summary>
    /// <param name="banner">the advert banner the game shows now (it gets its own strip), or null</param>
    public bool UpdateLayout(bool force = false, BannerAd? banner = null)
    {
        this.banner = banner;
        int h = Raylib.GetScreenHeight();
        var next = new Letterbox(Raylib.GetScreenWidth(), h, banner != null ? Letterbox.BannerHeightFor(h) : 0);
        if (!force && next.ViewWidth == box.ViewWidth && next.ViewHeight == box.ViewHeight && next.WindowWidth == box.WindowWidth && next.WindowHeight == box.WindowHeight
            && next.ViewY == box.ViewY && next.BannerHeight == box.BannerHeight) return false;
        bool resized = force || next.ViewWidth != box.ViewWidth || next.ViewHeight != box.ViewHeight;
        box = next;
        if (resized)
        {
            if (view.Id != 0) Raylib.UnloadRenderTexture(view);
            view = Raylib.LoadRenderTexture(box.ViewWidth, box.ViewHeight);
            Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
        }
        return true;
    }

    /// <summary>The window's focus as the game should see it; an unfocused start (no window manager) counts as focused.</summary>
    public bool? PollFocusChange()
    {
        bool now = Raylib.IsWindowFocused();
        if (now && !everFocused) { everFocused = true; focused = true; return null; }
        if (!everFocused || now == focused) return null;
        focused = now;
        return now;
    }

    /// <summary>Mouse and keys into the scene's input. While a script plays, it alone drives the pointer and keys.</summary>
    public void FeedInput(Scene scene)
    {
        var input = scene.Input;
        // Presses come from the window's queue: a key struck and let go between two frames (quick typing,
        // xdotool) is up at both looks, but the queue still has it.
        bool back = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.Escape) back = true;
            else if (!scriptOwnsInput && KeyMap.Engine(key) is var engine and not KeyCode.None) input.TapKey(engine);
        }
        if (back) input.PressBack();
        if (scriptOwnsInput) return;

        var windowMouse = Raylib.GetMousePosition();
        var mouse = box.WindowToView(windowMouse);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var (presses, releases) = quickClicks?.Take() ?? (0, 0);
        // A press on the banner strip is the banner's, never the game's.
        if (banner != null && box.OnBanner(windowMouse) && !touching && ((down && !mouseDown) || (presses > 0 && releases > 0 && !down && !mouseDown)))
        {
            scene.Singletons.Get<AdsManager>()?.ClickBanner();
            mouseDown = down;
            return;
        }
        // A whole click between two frames leaves the button up at both looks: it still counts.
        // (The X server reports every window's clicks: only one with the pointer over this window counts.)
        bool quick = presses > 0 && releases > 0 && !down && !mouseDown && !touching && Raylib.IsCursorOnScreen() && box.Contains(mouse);
        if (quick) { input.PressPointer(mouse); input.ReleasePointer(mouse); }
        else if (down && !mouseDown && box.Contains(mouse)) { input.PressPointer(mouse); touching = true; } // a press on a bar is no touch
        else if (!down && touching) { input.ReleasePointer(box.Clamp(mouse)); touching = false; }
        else input.MovePointer(box.Clamp(mouse));
        mouseDown = down;
        if (Raylib.GetMouseWheelMove() is var wheel && wheel != 0) input.Scroll(wheel);

        foreach (var (engine, window) in KeyMap.Pairs) input.SetKey(engine, Raylib.IsKeyDown(window));
    }

    private bool scriptOwnsInput, mouseDown, touching;
    private QuickClicks? quickClicks;

    public void SetScriptActive(bool active) => scriptOwnsInput = active;

    public void BeginView() => Raylib.BeginTextureMode(view);
    public void EndView() => Raylib.EndTextureMode();

    /// <summary>Shows the game view in the window, letterboxed, with the banner in its strip.</summary>
    public void Present()
    {
        Raylib.BeginDrawing();
        DrawWindow();
        Raylib.EndDrawing();
    }

    private void DrawWindow()
    {
        Raylib.ClearBackground(new Color(16, 22, 38, 255));
        // Copied without blending: the view is opaque even where translucent art lowered its alpha.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, view.Texture.Width, -view.Texture.Height),
            new Rectangle(box.ViewX, box.ViewY, box.ViewWidth, box.ViewHeight), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
        if (banner != null && Atlas != null && Fonts != null) bannerStrip.Draw(Atlas, Fonts, banner, box);
    }

    /// <summary>Saves the game view (not the bars) as a PNG; while a banner shows, the whole window, banner strip included.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            var source = view.Texture;
            if (banner != null)
            {
                if (frame.Id == 0 || frame.Texture.Width != box.WindowWidth || frame.Texture.Height != box.WindowHeight)
                {
                    if (frame.Id != 0) Raylib.UnloadRenderTexture(frame);
                    frame = Raylib.LoadRenderTexture(box.WindowWidth, box.WindowHeight);
                }
                Raylib.BeginTextureMode(frame);
                DrawWindow();
                Raylib.EndTextureMode();
                source = frame.Texture;
            }
            var image = Raylib.LoadImageFromTexture(source);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8); // opaque: no holes where art was translucent
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"screenshot saved to {full}");
            else Log.Error($"screenshot: could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)); }
        catch (Exception) { message = new string(text); }
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
        else if (level >= (int)TraceLogLevel.Warning) Log.Warn("raylib: " + message);
        else Log.Info("raylib: " + message);
    }

    public void Dispose()
    {
        quickClicks?.Dispose();
        quickClicks = null;
        Renderer?.Dispose();
        Renderer = null;
        Liquid?.Dispose();
        Fonts?.Dispose();
        Atlas?.Dispose();
        if (view.Id != 0) Raylib.UnloadRenderTexture(view);
        if (frame.Id != 0) Raylib.UnloadRenderTexture(frame);
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
    }
}
