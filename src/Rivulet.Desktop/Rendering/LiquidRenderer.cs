using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rivulet.Engine.Rendering;
using EngineColor = Rivulet.Engine.Core.Color;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// Draws water: every drop of a group as a soft blob added into an off-screen float texture at half the
/// view's size (each colour's weight in its own channel, the total in alpha), then one shader pass over
/// the view turns coverage into liquid, rim and dry pixels. Groups with the same style share one pass;
/// the spray thrown where drops hit something is drawn with them.
/// </summary>
public sealed unsafe class LiquidRenderer : IDisposable
{
    /// <summary>Blob radius relative to the drop's radius: wide enough that neighbours melt together.</summary>
    public const float BlobScale = 3f;

    /// <summary>
    /// The field is this many times coarser than the view in each direction. The summed weights are
    /// smooth, so the shader pass (at the view's resolution) loses nothing visible by sampling them
    /// bilinearly, and the blobs cost a quarter of the fill.
    /// </summary>
    public const int FieldDivisor = 2;

    private const int GlSrcAlpha = 0x0302, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Shader blobShader, shader;
    private readonly int locColours, locFill, locStroke, locCutoff, locStrokeAlpha, locHighDetail, locCoverageScale,
        locWorldMin, locWorldSize, locPpu, locTime;
    private RenderTexture2D field; // the summed blob weights, coarser than the view
    private int width, height;     // the view the field was made for
    private PixelFormat format;
    private float coverageScale = 1f;

    // Per frame, reused: drops, styles by group, and the passes they fall into.
    private Drop[] drops = new Drop[1024];
    private int dropCount;
    private readonly Dictionary<int, LiquidStyle> styles = new();
    private readonly List<Pass> passes = new();
    private readonly List<Pass> passPool = new();

    private struct Drop
    {
        public Vector2 Position;
        public float Radius;
        public EngineColor Color;
        public int Group;
        public int Pass;
        public int Slot;
    }

    /// <summary>
    /// One shader pass: a style and up to <see cref="MaxColours"/> colours. Each colour adds its blobs'
    /// weight into its own channel, so the shader knows exactly which colour leads at every pixel and
    /// splits them along a clean seam.
    /// </summary>
    public sealed class Pass
    {
        public const int MaxColours = 4;
        internal readonly EngineColor[] colours = new EngineColor[MaxColours];
        public StyleValues Style { get; internal set; }
        public int ColourCount { get; internal set; }
        public int DropCount { get; internal set; }
        public ReadOnlySpan<EngineColor> Colours => colours.AsSpan(0, ColourCount);

        internal int SlotOf(EngineColor c)
        {
            for (int i = 0; i < ColourCount; i++) if (Close(colours[i], c)) return i;
            if (ColourCount == MaxColours) return -1;
            colours[ColourCount] = c;
            return ColourCount++;
        }

        // Colours a step of 8-bit apart are the same water.
        private static bool Close(EngineColor a, EngineColor b)
            => MathF.Abs(a.R - b.R) < 0.004f && MathF.Abs(a.G - b.G) < 0.004f && MathF.Abs(a.B - b.B) < 0.004f;
    }

    public readonly record struct StyleValues(EngineColor Fill, EngineColor Stroke, float Cutoff, float StrokeAlpha, bool HighDetail, int SortingOrder)
    {
        public static readonly StyleValues Default = From(new LiquidStyle());
        public static StyleValues From(LiquidStyle s) => new(s.Fill, s.Stroke, s.AlphaCutoff, MathF.Max(s.AlphaStroke, s.AlphaCutoff), s.HighDetail, s.SortingOrder);
    }

    public LiquidRenderer()
    {
        blobShader = Raylib.LoadShaderFromMemory(null, LiquidShaders.Blob);
        shader = Raylib.LoadShaderFromMemory(null, LiquidShaders.Fragment);
        if (!Raylib.IsShaderValid(blobShader) || !Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the liquid shaders did not compile (see the log above)");
        locColours = Loc("slotColours");
        locFill = Loc("fillColor"); locStroke = Loc("strokeColor"); locCutoff = Loc("cutoff"); locStrokeAlpha = Loc("strokeAlpha");
        locHighDetail = Loc("highDetail"); locCoverageScale = Loc("coverageScale");
        locWorldMin = Loc("worldMin"); locWorldSize = Loc("worldSize"); locPpu = Loc("pixelsPerUnit"); locTime = Loc("time");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
    }

    /// <summary>The pixel format of the accumulation texture (a float format unless the driver lacks one).</summary>
    public PixelFormat AccumulationFormat => format;
    public IReadOnlyList<Pass> Passes => passes;
    public int DropCount => dropCount;

    /// <summary>When set (by the bench), every pass waits for the GPU after each stage and adds its times here.</summary>
    public StageTimes? Times { get; set; }

    /// <summary>Stopwatch ticks spent adding up blobs and in the shader pass.</summary>
    public sealed class StageTimes
    {
        public long Blobs, Shading;
        public void Reset() => Blobs = Shading = 0;
    }

    /// <summary>The splashes thrown by the drops seen so far; drawn with them.</summary>
    public LiquidSpray Spray { get; } = new();

    // ---- collecting --------------------------------------------------------------------------
    /// <summary>Starts a frame that is <paramref name="dt"/> game seconds after the last one.</summary>
    public void BeginFrame(float dt)
    {
        dropCount = 0;
        styles.Clear();
        passes.Clear();
        Spray.BeginFrame(dt);
    }

    public void AddStyle(LiquidStyle style) => styles.TryAdd(style.GroupId, style);

    /// <summary>One drop at the place it is drawn, moving at <paramref name="velocity"/> (zero when it has no body).</summary>
    public void AddDrop(LiquidParticle drop, Vector2 worldPosition, Vector2 velocity)
    {
        Spray.Watch(drop, worldPosition, velocity);
        Add(worldPosition, drop.Radius, drop.Color, drop.GroupId);
    }

    private void Add(Vector2 worldPosition, float radius, EngineColor color, int group)
    {
        if (dropCount == drops.Length) Array.Resize(ref drops, drops.Length * 2);
        drops[dropCount++] = new Drop { Position = worldPosition, Radius = radius, Color = color, Group = group };
    }

    /// <summary>
    /// Adds the spray's droplets as small drops of their water, then sorts the frame's drops into passes:
    /// one per style, more when a style has over four colours.
    /// </summary>
    public void EndFrame()
    {
        for (int i = 0; i < Spray.Count; i++)
        {
            ref readonly var d = ref Spray[i];
            Add(d.Position, d.DrawnRadius, d.Color, d.Group);
        }
        for (int i = 0; i < dropCount; i++)
        {
            ref var d = ref drops[i];
            var style = styles.TryGetValue(d.Group, out var st) ? StyleValues.From(st) : StyleValues.Default;
            int pass = -1, slot = -1;
            for (int p = 0; p < passes.Count && slot < 0; p++)
            {
                if (passes[p].Style != style) continue;
                slot = passes[p].SlotOf(d.Color);
                if (slot >= 0) pass = p;
            }
            if (pass < 0)
            {
                var fresh = passes.Count < passPool.Count ? passPool[passes.Count] : NewPass();
                fresh.Style = style;
                fresh.ColourCount = 0;
                fresh.DropCount = 0;
                pass = passes.Count;
                passes.Add(fresh);
                slot = fresh.SlotOf(d.Color);
            }
            d.Pass = pass;
            d.Slot = slot;
            passes[pass].DropCount++;
        }
    }

    private Pass NewPass()
    {
        var p = new Pass();
        passPool.Add(p);
        return p;
    }

    // ---- drawing -----------------------------------------------------------------------------
    /// <summary>
    /// Draws one pass onto <paramref name="target"/>, which must be the texture being drawn into; it is
    /// left and re-entered around adding up the blobs.
    /// </summary>
    public void DrawPass(int passIndex, in WorldView view, RenderTexture2D target, float time)
    {
        var pass = passes[passIndex];
        if (pass.DropCount == 0) return;
        Raylib.EndTextureMode(); // flushes what was drawn so far into the target
        long start = Times != null ? GpuWait.Now() : 0;
        EnsureField(view.Width, view.Height);
        var drawn = AddBlobs(passIndex, view);
        long added = Times != null ? GpuWait.Now() : 0;

        Raylib.BeginTextureMode(target);
        if (drawn.Width <= 0 || drawn.Height <= 0) return;
        var s = pass.Style;
        SetColours(pass);
        SetVec4(locFill, s.Fill);
        SetVec4(locStroke, s.Stroke);
        SetFloat(locCutoff, s.Cutoff);
        SetFloat(locStrokeAlpha, s.StrokeAlpha);
        SetFloat(locHighDetail, s.HighDetail ? 1f : 0f);
        SetFloat(locCoverageScale, coverageScale);
        SetVec2(locWorldMin, view.WorldMin);
        SetVec2(locWorldSize, view.WorldSize);
        SetFloat(locPpu, view.PixelsPerUnit);
        SetFloat(locTime, time);
        Raylib.BeginShaderMode(shader);
        // Only the part of the view the blobs reached; bilinear sampling smooths the coarser field.
        // Render textures are stored upside down: a negative source height draws them upright.
        float sx = field.Texture.Width / (float)view.Width, sy = field.Texture.Height / (float)view.Height;
        var source = new Rectangle(drawn.X * sx, field.Texture.Height - (drawn.Y + drawn.Height) * sy, drawn.Width * sx, -drawn.Height * sy);
        Raylib.DrawTexturePro(field.Texture, source, drawn, Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        if (Times != null)
        {
            Times.Blobs += added - start;
            Times.Shading += GpuWait.Now() - added;
        }
    }

    /// <summary>
    /// Adds every blob of the pass into the field in one batch of quads (the blob shader works out each
    /// one's weight, so no texture is sampled); returns the part of the view (in view pixels) they cover.
    /// </summary>
    private Rectangle AddBlobs(int passIndex, in WorldView view)
    {
        Raylib.BeginTextureMode(field);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Each colour's weight goes to its own channel (the fourth is what the total leaves over).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlOne, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginShaderMode(blobShader);
        float sx = field.Texture.Width / (float)view.Width, sy = field.Texture.Height / (float)view.Height;
        float ppu = view.PixelsPerUnit;
        byte w = (byte)(255f / coverageScale);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < dropCount; i++)
        {
            ref var d = ref drops[i];
            if (d.Pass != passIndex) continue;
            var p = view.ToPixels(d.Position);
            float half = d.Radius * BlobScale * ppu;
            if (p.X < -half || p.Y < -half || p.X > view.Width + half || p.Y > view.Height + half) continue;
            minX = MathF.Min(minX, p.X - half); maxX = MathF.Max(maxX, p.X + half);
            minY = MathF.Min(minY, p.Y - half); maxY = MathF.Max(maxY, p.Y + half);
            float x0 = (p.X - half) * sx, x1 = (p.X + half) * sx, y0 = (p.Y - half) * sy, y1 = (p.Y + half) * sy;
            Rlgl.CheckRenderBatchLimit(4);
            switch (d.Slot)
            {
                case 0: Rlgl.Color4ub(255, 0, 0, w); break;
                case 1: Rlgl.Color4ub(0, 255, 0, w); break;
                case 2: Rlgl.Color4ub(0, 0, 255, w); break;
                default: Rlgl.Color4ub(0, 0, 0, w); break;
            }
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (minX > maxX) return default;
        minX = MathF.Max(0, MathF.Floor(minX)); minY = MathF.Max(0, MathF.Floor(minY));
        maxX = MathF.Min(view.Width, MathF.Ceiling(maxX)); maxY = MathF.Min(view.Height, MathF.Ceiling(maxY));
        return new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }

    private void SetColours(Pass pass)
    {
        var v = stackalloc Vector4[Pass.MaxColours];
        for (int i = 0; i < Pass.MaxColours; i++)
        {
            var c = i < pass.ColourCount ? pass.colours[i] : pass.colours[0];
            v[i] = new Vector4(c.R, c.G, c.B, 1f);
        }
        Raylib.SetShaderValueV(shader, locColours, v, ShaderUniformDataType.Vec4, Pass.MaxColours);
    }

    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
    private void SetVec2(int loc, Vector2 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec2);
    private void SetVec4(int loc, EngineColor c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Keeps the field at 1/<see cref="FieldDivisor"/> of the view's size in each direction.</summary>
    private void EnsureField(int viewWidth, int viewHeight)
    {
        if (viewWidth == width && viewHeight == height && field.Id != 0) return;
        ReleaseField();
        width = viewWidth; height = viewHeight;
        int w = (viewWidth + FieldDivisor - 1) / FieldDivisor, h = (viewHeight + FieldDivisor - 1) / FieldDivisor;
        foreach (var f in new[] { PixelFormat.UncompressedR16G16B16A16, PixelFormat.UncompressedR32G32B32A32 })
        {
            if (TryFloatTarget(w, h, f, out field)) { format = f; coverageScale = 1f; return; }
        }
        // 8-bit fallback: blobs drawn faint so sums stay below 1; the shader scales them back.
        field = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(field.Texture, TextureFilter.Bilinear);
        format = PixelFormat.UncompressedR8G8B8A8;
        coverageScale = 4f;
        Rivulet.Engine.Platform.Log.Warn("liquid: no float render target; using 8-bit accumulation (colours at seams are coarser)");
    }

    private static bool TryFloatTarget(int w, int h, PixelFormat f, out RenderTexture2D rt)
    {
        rt = default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, f, 1);
        if (tex == 0) { Rlgl.DisableFramebuffer(); Rlgl.UnloadFramebuffer(fbo); return false; }
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok) { Rlgl.UnloadTexture(tex); Rlgl.UnloadFramebuffer(fbo); return false; }
        rt = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = f } };
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return true;
    }

    private void ReleaseField()
    {
        if (field.Id == 0) return;
        if (format == PixelFormat.UncompressedR8G8B8A8) Raylib.UnloadRenderTexture(field);
        else { Rlgl.UnloadTexture(field.Texture.Id); Rlgl.UnloadFramebuffer(field.Id); }
        field = default;
    }

    public void Dispose()
    {
        ReleaseField();
        Raylib.UnloadShader(blobShader);
        Raylib.UnloadShader(shader);
    }
}
