using System.Collections.Immutable;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rivulet.Desktop.Art;
using Rivulet.Desktop.Demo;
using Rivulet.Desktop.Rendering;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Desktop;

/// <summary>
/// --bench, in the game view (540 × 960 unless --window says otherwise), uncapped:
/// <list type="number">
/// <item>frames per second drawing 500, 1000, 2000 and 4000 drops as liquid. The drops slosh on a fixed
/// path instead of running physics, so the figure is the drawing alone;</item>
/// <item>where a frame of 4000 drops goes: each stage waits for the GPU before the next starts;</item>
/// <item>2000 drops of the game's clean water falling into a box, physics and drawing together.</item>
/// </list>
/// The tables go to the log and standard output.
/// </summary>
public static class Bench
{
    public static readonly ImmutableArray<int> Counts = [500, 1000, 2000, 4000];
    public const int SplitDrops = 4000, PhysicsDrops = 2000;
    private const double WarmUpSeconds = 0.5, MeasureSeconds = 3.0, PhysicsSeconds = 5.0;

    public static int Run(HostOptions options)
    {
        using var host = new WindowHost(options);
        host.Open(AtlasLayout.Build(SpriteCatalogue.All));
        var report = new StringBuilder();
        report.Append(CultureInfo.InvariantCulture, $"liquid bench: {host.Box.ViewWidth}x{host.Box.ViewHeight} game view, accumulation ");

        var rows = new List<Stretch>();
        foreach (int n in Counts)
        {
            var run = Measure(host, Pool(n), n, MeasureSeconds, realTime: false);
            if (run == null) return Program.ExitOk;
            rows.Add(run);
        }
        report.Append(host.Liquid!.AccumulationFormat).Append('\n').Append(Format(rows)).Append("\n\n");

        var times = new LiquidRenderer.StageTimes();
        host.Liquid.Times = times;
        var split = Measure(host, Pool(SplitDrops), SplitDrops, MeasureSeconds, realTime: false, times);
        host.Liquid.Times = null;
        if (split == null) return Program.ExitOk;
        report.Append(FormatSplit(split)).Append("\n\n");

        var physics = Measure(host, Box(PhysicsDrops), PhysicsDrops, PhysicsSeconds, realTime: true);
        if (physics == null) return Program.ExitOk;
        report.Append(FormatPhysics(physics));

        foreach (var line in report.ToString().Split('\n')) Log.Info(line);
        return Program.ExitOk;
    }

    /// <summary>What one measured stretch of frames cost, in milliseconds per frame.</summary>
    internal sealed record Stretch(int Drops, long Frames, double Seconds, long PhysicsSteps,
        double StepMs, double DrawMs, double PresentMs, double BlobsMs, double ShadingMs, double BytesPerFrame)
    {
        public double Fps => Frames / Seconds;
        public double MsPerFrame => 1000.0 * Seconds / Frames;
    }

    /// <summary>
    /// Runs <paramref name="scene"/> (of <paramref name="drops"/> drops) uncapped: a warm-up, then <paramref name="seconds"/> measured. The
    /// scene steps by real time (physics keeps its pace) or by 1/60 s a frame (the slosh looks the same
    /// at any speed). With <paramref name="times"/>, each stage waits for the GPU, so the split is exact
    /// but the frame rate a little lower. Null when the window was closed.
    /// </summary>
    private static Stretch? Measure(WindowHost host, Scene scene, int drops, double seconds, bool realTime, LiquidRenderer.StageTimes? times = null)
    {
        scene.ScreenWidth = host.Box.ViewWidth;
        scene.ScreenHeight = host.Box.ViewHeight;
        bool wait = times != null;
        var clock = Stopwatch.StartNew();
        double last = 0, measuredFrom = -1;
        long frames = 0, steps0 = 0, step = 0, draw = 0, present = 0, blobs = 0, shading = 0, allocated0 = 0;
        while (!host.CloseRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (measuredFrom < 0 && now >= WarmUpSeconds)
            {
                measuredFrom = now;
                steps0 = scene.Time.FixedStepCount;
                times?.Reset();
                allocated0 = GC.GetAllocatedBytesForCurrentThread();
            }
            bool measuring = measuredFrom >= 0;
            long t0 = wait ? GpuWait.Now() : Stopwatch.GetTimestamp();
            scene.Frame(realTime ? (float)(now - last) : 1f / 60f);
            last = now;
            long t1 = Stopwatch.GetTimestamp();
            host.BeginView();
            host.Renderer!.Draw(scene, host.View);
            host.EndView();
            long t2 = wait ? GpuWait.Now() : Stopwatch.GetTimestamp();
            host.Present();
            long t3 = wait ? GpuWait.Now() : Stopwatch.GetTimestamp();
            if (measuring)
            {
                frames++;
                step += t1 - t0; draw += t2 - t1; present += t3 - t2;
            }
            if (measuring && clock.Elapsed.TotalSeconds - measuredFrom >= seconds)
            {
                double ms(long ticks) => 1000.0 * ticks / Stopwatch.Frequency / frames;
                if (times != null) { blobs = times.Blobs; shading = times.Shading; }
                return new Stretch(drops, frames, clock.Elapsed.TotalSeconds - measuredFrom, scene.Time.FixedStepCount - steps0,
                    ms(step), ms(draw), ms(present), ms(blobs), ms(shading),
                    (double)(GC.GetAllocatedBytesForCurrentThread() - allocated0) / frames);
            }
        }
        return null;
    }

    private static string Format(IReadOnlyList<Stretch> rows)
    {
        var sb = new StringBuilder();
        sb.Append("| drops | frames/s | ms/frame | bytes allocated/frame |\n|------:|---------:|---------:|------:|\n");
        foreach (var r in rows) sb.Append(CultureInfo.InvariantCulture, $"| {r.Drops,5} | {r.Fps,8:0.0} | {r.MsPerFrame,8:0.00} | {r.BytesPerFrame,5:0} |\n");
        return sb.ToString().TrimEnd();
    }

    private static string FormatSplit(Stretch r)
    {
        double otherDraw = r.DrawMs - r.BlobsMs - r.ShadingMs;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"where a frame of {r.Drops} drops goes ({r.MsPerFrame:0.00} ms, {r.Fps:0.0} frames/s with a wait for the GPU after each stage{(GpuWait.Available ? "" : "; no glFinish here, so GPU work lands in later stages")}):\n");
        sb.Append("| stage | ms/frame |\n|---|---:|\n");
        sb.Append(CultureInfo.InvariantCulture, $"| scene step (moving the drops) | {r.StepMs:0.00} |\n");
        sb.Append(CultureInfo.InvariantCulture, $"| liquid: adding up blobs | {r.BlobsMs:0.00} |\n");
        sb.Append(CultureInfo.InvariantCulture, $"| liquid: shader pass | {r.ShadingMs:0.00} |\n");
        sb.Append(CultureInfo.InvariantCulture, $"| the rest of drawing (walking the scene, sprites, UI) | {otherDraw:0.00} |\n");
        sb.Append(CultureInfo.InvariantCulture, $"| presenting (view to window, swap) | {r.PresentMs:0.00} |");
        return sb.ToString();
    }

    private static string FormatPhysics(Stretch r)
    {
        double perStep = r.PhysicsSteps > 0 ? r.StepMs * r.Frames / r.PhysicsSteps : 0;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{r.Drops} drops of clean water falling into a box, physics and drawing, {r.Seconds:0.0} s:\n");
        sb.Append("| frames/s | ms/frame | scene step ms/frame | physics steps/s | ms/step | drawing ms/frame | presenting ms/frame | bytes allocated/frame |\n");
        sb.Append("|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        sb.Append(CultureInfo.InvariantCulture,
            $"| {r.Fps:0.0} | {r.MsPerFrame:0.00} | {r.StepMs:0.00} | {r.PhysicsSteps / r.Seconds:0} | {perStep:0.00} | {r.DrawMs:0.00} | {r.PresentMs:0.00} | {r.BytesPerFrame:0} |");
        return sb.ToString();
    }

    /// <summary>A settled pool of <paramref name="drops"/> drops in two colours, packed to fit the view.</summary>
    private static Scene Pool(int drops)
    {
        var scene = NewScene();
        scene.CreateObject("Style A").AddComponent<LiquidStyle>(s => s.GroupId = 1);
        scene.CreateObject("Style B").AddComponent<LiquidStyle>(s => s.GroupId = 2);
        var parent = scene.CreateObject("Water");
        parent.AddComponent<Slosh>();
        // Hexagonal rows, as water at rest; the rows close up when the view would not hold them all.
        const float r = DemoScene.DropRadius, width = 8.4f, height = 14.8f;
        float spacing = r * 1.9f;
        while (MathF.Ceiling(drops / MathF.Floor(width / spacing)) * spacing * 0.866f > height) spacing *= 0.98f;
        int columns = (int)(width / spacing);
        for (int i = 0; i < drops; i++)
        {
            int col = i % columns, row = i / columns;
            var drop = scene.CreateObject("Drop", parent);
            drop.Transform.LocalPosition = new Vector3(-width * 0.5f + col * spacing + (row % 2) * spacing * 0.5f, -7.5f + row * spacing * 0.866f, 0);
            bool left = col < columns / 2;
            drop.AddComponent<LiquidParticle>(p => { p.Radius = r; p.Color = left ? DemoScene.BlueWater : DemoScene.PinkWater; p.GroupId = left ? 1 : 2; });
        }
        return scene;
    }

    /// <summary>A box filling the view, and <paramref name="drops"/> drops of clean water let go above its floor.</summary>
    private static Scene Box(int drops)
    {
        var scene = NewScene();
        DemoScene.Wall(scene, "Floor", new Vector2(0, -7.55f), new Vector2(9f, 0.5f));
        DemoScene.Wall(scene, "Left", new Vector2(-4.3f, 0), new Vector2(0.45f, 15.6f));
        DemoScene.Wall(scene, "Right", new Vector2(4.3f, 0), new Vector2(0.45f, 15.6f));
        const float spacing = DemoScene.DropRadius * 2.02f;
        DemoScene.AddWater(scene, drops, new Vector2(-3.95f, -4.3f), 7.9f, spacing, sortingOrder: 10);
        return scene;
    }

    private static Scene NewScene()
    {
        var scene = new Scene("Bench");
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 8f; c.BackgroundColor = Palette.Hex("#CDEFFF"); });
        // The backdrop every level has, so its cost is in the figures.
        scene.CreateObject("Backdrop").AddComponent<Backdrop>(b => b.Theme = Themes.All[0].Name);
        return scene;
    }

    /// <summary>Moves every drop a little each frame, so nothing is cached between frames.</summary>
    private sealed class Slosh : Component
    {
        private Vector3[]? home;

        protected override void Update()
        {
            var kids = SceneObject.Children;
            if (home == null || home.Length != kids.Count)
            {
                home = new Vector3[kids.Count];
                for (int i = 0; i < kids.Count; i++) home[i] = kids[i].Transform.LocalPosition;
            }
            float t = (float)Time.Time;
            for (int i = 0; i < kids.Count; i++)
            {
                var p = home[i];
                float wave = MathF.Sin(t * 2f + p.X * 0.8f) * 0.25f * (p.Y + 8f) / 8f;
                kids[i].Transform.LocalPosition = p + new Vector3(MathF.Sin(t * 3f + p.Y * 2f) * 0.05f, wave, 0);
            }
        }
    }
}
