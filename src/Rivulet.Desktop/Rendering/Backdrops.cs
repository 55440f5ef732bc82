using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// The far backgrounds, painted once per theme and view size into a texture at half the view's size and
/// then drawn as one quad a frame. The farthest shapes are painted at a quarter of the view's size and
/// scaled up, so they come out soft; the nearer ones at half size, a little sharper.
/// </summary>
internal sealed class Backdrops : IDisposable
{
    private readonly Dictionary<string, RenderTexture2D> painted = new(StringComparer.Ordinal);
    private int width, height;

    /// <summary>Covers the view with <paramref name="theme"/>; <paramref name="target"/> is the texture being drawn into (left and re-entered to paint a new one).</summary>
    public void Draw(Theme theme, int viewWidth, int viewHeight, RenderTexture2D target)
    {
        if (viewWidth != width || viewHeight != height) Release();
        width = viewWidth; height = viewHeight;
        if (!painted.TryGetValue(theme.Name, out var texture))
        {
            Raylib.EndTextureMode();
            texture = Paint(theme);
            painted[theme.Name] = texture;
            Raylib.BeginTextureMode(target);
        }
        Upright(texture, new Rectangle(0, 0, viewWidth, viewHeight));
    }

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006;

    private RenderTexture2D Paint(Theme theme)
    {
        // Shapes blend their colour in but leave the layers opaque, so the backdrop hides whatever the view held.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        var far = Layer(Math.Max(8, width / 4), Math.Max(8, height / 4));
        Raylib.BeginTextureMode(far);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.ClearBackground(SceneRenderer.ToRaylib(theme.Top));
        Raylib.DrawRectangleGradientV(0, 0, far.Texture.Width, far.Texture.Height, SceneRenderer.ToRaylib(theme.Top), SceneRenderer.ToRaylib(theme.Bottom));
        theme.Far(new ThemeCanvas(far.Texture.Width, far.Texture.Height, new Random(Seed(theme))));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        var near = Layer(Math.Max(8, width / 2), Math.Max(8, height / 2));
        Raylib.BeginTextureMode(near);
        Raylib.ClearBackground(SceneRenderer.ToRaylib(theme.Top));
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Upright(far, new Rectangle(0, 0, near.Texture.Width, near.Texture.Height));
        theme.Near(new ThemeCanvas(near.Texture.Width, near.Texture.Height, new Random(Seed(theme) + 1)));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(far);
        return near;
    }

    // The same shapes in the same places every run.
    private static int Seed(Theme theme)
    {
        int seed = 17;
        foreach (char ch in theme.Name) seed = seed * 31 + ch;
        return seed;
    }

    private static RenderTexture2D Layer(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    // Render textures are stored upside down: a negative source height draws them upright.
    private static void Upright(RenderTexture2D rt, Rectangle into)
        => Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height), into, Vector2.Zero, 0, Color.White);

    private void Release()
    {
        foreach (var rt in painted.Values) Raylib.UnloadRenderTexture(rt);
        painted.Clear();
    }

    public void Dispose() => Release();
}
