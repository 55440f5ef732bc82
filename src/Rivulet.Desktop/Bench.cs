using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rivulet.Desktop.Art;
using Rivulet.Desktop.Demo;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Desktop;

/// <summary>
/// --bench: frames per second drawing 500, 1000 and 2000 drops as liquid in the game view (540 × 960
/// unless --window says otherwise), uncapped. The drops slosh on a fixed path instead of running
/// physics, so the figure is the drawing alone; the table goes to the log and standard output.
/// </summary>
public static class Bench
{
    public static readonly int[] Counts = [500, 1000, 2000];
    private const double WarmUpSeconds = 0.5, MeasureSeconds = 3.0;

    public static int Run(HostOptions options)
    {
        using var host = new WindowHost(options);
        host.Open(AtlasLayout.Build(SpriteCatalogue.All));
        var rows = new List<(int Drops, double Fps, double Ms)>();
        foreach (int n in Counts)
        {
            var scene = Build(n);
            scene.ScreenWidth = host.Box.ViewWidth;
            scene.ScreenHeight = host.Box.ViewHeight;
            var clock = Stopwatch.StartNew();
            long frames = 0;
            double measuredFrom = -1;
            long measuredFrames = 0;
            while (!host.CloseRequested)
            {
                scene.Frame(1f / 60f);
                host.BeginView();
                host.Renderer!.Draw(scene, host.View);
                host.EndView();
                host.Present();
                frames++;
                double t = clock.Elapsed.TotalSeconds;
                if (measuredFrom < 0 && t >= WarmUpSeconds) { measuredFrom = t; measuredFrames = frames; }
                if (measuredFrom >= 0 && t - measuredFrom >= MeasureSeconds)
                {
                    double fps = (frames - measuredFrames) / (t - measuredFrom);
                    rows.Add((n, fps, 1000.0 / fps));
                    break;
                }
            }
            if (host.CloseRequested) break;
        }
        var report = Format(rows, host.Box.ViewWidth, host.Box.ViewHeight, host.Liquid!.AccumulationFormat);
        foreach (var line in report.Split('\n')) Log.Info(line);
        return Program.ExitOk;
    }

    internal static string Format(IReadOnlyList<(int Drops, double Fps, double Ms)> rows, int w, int h, PixelFormat format)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"liquid bench: {w}x{h} game view, accumulation {format}\n");
        sb.Append("| drops | frames/s | ms/frame |\n|------:|---------:|---------:|\n");
        foreach (var r in rows) sb.Append(CultureInfo.InvariantCulture, $"| {r.Drops,5} | {r.Fps,8:0.0} | {r.Ms,8:0.00} |\n");
        return sb.ToString().TrimEnd();
    }

    /// <summary>A basin of <paramref name="drops"/> drops in two colours, packed like settled water.</summary>
    private static Scene Build(int drops)
    {
        var scene = new Scene("Bench", makeActive: false);
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 8f; c.BackgroundColor = Palette.Hex("#CDEFFF"); });
        scene.CreateObject("Style A").AddComponent<LiquidStyle>(s => s.GroupId = 1);
        scene.CreateObject("Style B").AddComponent<LiquidStyle>(s => s.GroupId = 2);
        var parent = scene.CreateObject("Water");
        parent.AddComponent<Slosh>();
        const float r = DemoScene.DropRadius, spacing = r * 1.9f;
        int columns = (int)(8.4f / spacing);
        for (int i = 0; i < drops; i++)
        {
            int col = i % columns, row = i / columns;
            var drop = scene.CreateObject("Drop", parent);
            drop.Transform.LocalPosition = new Vector3(-4.2f + col * spacing + (row % 2) * spacing * 0.5f, -7.5f + row * spacing, 0);
            bool left = col < columns / 2;
            drop.AddComponent<LiquidParticle>(p => { p.Radius = r; p.Color = left ? DemoScene.BlueWater : DemoScene.PinkWater; p.GroupId = left ? 1 : 2; });
        }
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
