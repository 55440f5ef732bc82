using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// The far backgrounds, painted once per theme and view size into a texture of the view's size and then
/// copied over the view each frame (a framebuffer blit: no sampling, no blending). The farthest shapes are
/// painted at a quarter of the view's size and blurred well; the nearer ones at half size over them,
/// blurred a little; the two are then scaled up into the copy.
/// </summary>
internal sealed unsafe class Backdrops : IDisposable
{
    // A 9-tap Gaussian along one direction (linear sampling between taps: 5 fetches).
    private const string BlurShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 stepUv;
        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * 0.227027;
            c += (texture(texture0, fragTexCoord + stepUv * 1.384615) + texture(texture0, fragTexCoord - stepUv * 1.384615)) * 0.316216;
            c += (texture(texture0, fragTexCoord + stepUv * 3.230769) + texture(texture0, fragTexCoord - stepUv * 3.230769)) * 0.070270;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    // rlgl's blit (Raylib-cs binds it without its arguments): from the read framebuffer to the draw one, nearest.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private readonly Dictionary<string, RenderTexture2D> painted = new(StringComparer.Ordinal);
    private readonly Shader blur;
    private readonly int locStep;
    private int width, height;

    public Backdrops()
    {
        blur = Raylib.LoadShaderFromMemory(null, BlurShader);
        if (!Raylib.IsShaderValid(blur)) throw new InvalidOperationException("the backdrop blur did not compile (see the log above)");
        locStep = Raylib.GetShaderLocation(blur, "stepUv");
    }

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
        // The painted view copied over the view as it is, pixel for pixel: no sampling, no blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, texture.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, viewWidth, viewHeight, 0, 0, viewWidth, viewHeight, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, target.Id);
    }

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006, GlColorBufferBit = 0x4000;
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;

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
        Blur(far, 1.6f);

        var near = Layer(Math.Max(8, width / 2), Math.Max(8, height / 2));
        Raylib.BeginTextureMode(near);
        Raylib.ClearBackground(SceneRenderer.ToRaylib(theme.Top));
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Upright(far, new Rectangle(0, 0, near.Texture.Width, near.Texture.Height));
        theme.Near(new ThemeCanvas(near.Texture.Width, near.Texture.Height, new Random(Seed(theme) + 1)));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Blur(near, 0.8f);

        // The view's own size, so each frame is a straight copy.
        var full = Layer(width, height);
        Raylib.BeginTextureMode(full);
        Upright(near, new Rectangle(0, 0, width, height));
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(far);
        Raylib.UnloadRenderTexture(near);
        return full;
    }

    /// <summary>Blurs a layer in place, across then down, by about <paramref name="texels"/> of its own texels.</summary>
    private void Blur(RenderTexture2D layer, float texels)
    {
        var scratch = Layer(layer.Texture.Width, layer.Texture.Height);
        Pass(layer, scratch, new Vector2(texels / layer.Texture.Width, 0));
        Pass(scratch, layer, new Vector2(0, texels / layer.Texture.Height));
        Raylib.UnloadRenderTexture(scratch);
    }

    private void Pass(RenderTexture2D from, RenderTexture2D into, Vector2 step)
    {
        Raylib.BeginTextureMode(into);
        Raylib.SetShaderValue(blur, locStep, &step, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(blur);
        Upright(from, new Rectangle(0, 0, into.Texture.Width, into.Texture.Height));
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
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

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(blur);
    }
}
