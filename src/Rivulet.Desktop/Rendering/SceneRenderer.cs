using System.Numerics;
using Raylib_cs;
using Rivulet.Desktop.Art;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;
using Color = Raylib_cs.Color;
using EngineColor = Rivulet.Engine.Core.Color;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// Draws one scene into the game view: the backdrop of the scene's theme (or the main camera's colour),
/// every drawable component of the world by sorting order (bodies at their interpolated pose), the water,
/// then the UI canvases on top. The scene is walked each frame into reused lists, so a steady frame
/// allocates nothing.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly SpriteAtlas atlas;
    private readonly Fonts fonts;
    private readonly LiquidRenderer liquid;
    private readonly Backdrops backdrops = new();
    private readonly Blocks blocks = new();
    /// <summary>The first backdrop found this frame, and the theme it names (its ground is what "wall" blocks are made of).</summary>
    private Backdrop? backdrop;
    private Theme theme = Themes.All[0];
    private readonly List<DrawItem> items = new(1024);
    // Lower sorting order first, then lower z, then the order the objects were found in (stable).
    private static readonly Comparison<DrawItem> byOrder = (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.Sequence.CompareTo(b.Sequence);
    private float fixedAlpha;
    private int sequence;
    /// <summary>Real seconds, for what moves by itself (waves, glints).</summary>
    private float time;

    private enum ItemKind : byte { Liquid, Sprite, Line, Trail, Particles, Text, Puppet, Sand, Fill }

    private readonly record struct DrawItem(int Order, float Z, int Sequence, ItemKind Kind, object? Target, int Index);

    public SceneRenderer(SpriteAtlas atlas, Fonts fonts, LiquidRenderer liquid)
    {
        this.atlas = atlas;
        this.fonts = fonts;
        this.liquid = liquid;
        textLayout = new RichTextLayout(fonts, atlas);
    }

    public SpriteAtlas Atlas => atlas;
    public Fonts Fonts => fonts;
    public LiquidRenderer Liquid => liquid;
    /// <summary>Drawables found last frame (for the bench and tests).</summary>
    public int ItemCount => items.Count;

    /// <summary>Draws <paramref name="scene"/> into <paramref name="target"/>, which must be in texture mode.</summary>
    public void Draw(Scene scene, RenderTexture2D target)
    {
        var cam = scene.MainCamera;
        var view = WorldView.Of(cam, scene.ScreenWidth, scene.ScreenHeight);

        fixedAlpha = scene.Time.FixedAlpha;
        items.Clear();
        sequence = 0;
        backdrop = null;
        liquid.BeginFrame(scene.Time.FrameDeltaTime);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        liquid.EndFrame();

        if (backdrop != null)
        {
            if (backdrop.Theme != theme.Name) theme = Themes.Named(backdrop.Theme);
            backdrops.Draw(theme, view.Width, view.Height, target);
        }
        else Raylib.ClearBackground(ToRaylib(cam?.BackgroundColor ?? new EngineColor(0.55f, 0.8f, 0.95f)));
        // Water draws after the sprites of its own order: tanks and glass in front use a higher order.
        for (int p = 0; p < liquid.Passes.Count; p++)
            items.Add(new DrawItem(liquid.Passes[p].Style.SortingOrder, float.MaxValue, int.MaxValue - 64 + p, ItemKind.Liquid, null, p));
        items.Sort(byOrder);

        time = (float)scene.Time.RealTime;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.Kind)
            {
                case ItemKind.Liquid: liquid.DrawPass(it.Index, view, target, time); break;
                default: DrawWorldItem(it, view); break;
            }
        }
        DrawCanvases(scene);
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case LiquidParticle drop:
                    var body = MovingBody(o);
                    if (body != null) liquid.AddDrop(drop, body.Interpolated(fixedAlpha).Position, body.Velocity);
                    else liquid.AddDrop(drop, o.Transform.Position.XY(), Vector2.Zero);
                    break;
                case LiquidStyle style:
                    liquid.AddStyle(style);
                    break;
                case Backdrop b:
                    backdrop ??= b;
                    break;
                default:
                    CollectComponent(c);
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>The object's own body when physics moves it (the drop is then drawn between its last two states).</summary>
    private static Rigidbody2D? MovingBody(SceneObject o)
        => o.GetComponent<Rigidbody2D>() is { IsActiveAndEnabled: true, Simulated: true } rb && rb.BodyType != RigidbodyType2D.Static ? rb : null;

    /// <summary>The world pose of an object, following its nearest body so children of a moving body move smoothly.</summary>
    private (Vector2 Position, float Rotation, Vector2 Scale) WorldPose(SceneObject o)
    {
        var t = o.Transform;
        var scale = t.LossyScale.XY();
        for (var p = o; p != null; p = p.Parent)
        {
            var rb = p.GetComponent<Rigidbody2D>();
            if (rb == null || !rb.IsActiveAndEnabled || !rb.Simulated || rb.BodyType == RigidbodyType2D.Static) continue;
            var (bodyPos, bodyRot) = rb.Interpolated(fixedAlpha);
            if (p == o) return (bodyPos, bodyRot, scale);
            // The child's offset from its body, carried along the body's interpolated pose.
            var bt = p.Transform;
            var local = bt.InverseTransformPoint(t.Position);
            var offset = MathUtil.Rotate(new Vector2(local.X * bt.LossyScale.X, local.Y * bt.LossyScale.Y), bodyRot);
            return (bodyPos + offset, bodyRot + (t.Rotation - bt.Rotation), scale);
        }
        return (t.Position.XY(), t.Rotation, scale);
    }

    private void AddItem(int order, float z, ItemKind kind, object target, int index = 0)
        => items.Add(new DrawItem(order, z, sequence++, kind, target, index));

    public void Dispose()
    {
        backdrops.Dispose();
        blocks.Dispose();
    }

    public static Color ToRaylib(EngineColor c)
        => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
               (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static Color ToRaylib(EngineColor c, float alpha) => ToRaylib(c with { A = c.A * alpha });
}
