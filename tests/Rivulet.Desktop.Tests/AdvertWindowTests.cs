using Rivulet.Desktop.Tests.Support;
using Rivulet.Engine;

namespace Rivulet.Desktop.Tests;

/// <summary>The advert banner in the real window.</summary>
[Collection(nameof(WindowCollection))]
public class AdvertWindowTests
{
    [DisplayFact]
    public void The_banner_takes_a_strip_of_its_own_under_the_level()
    {
        using var dir = new TempDir();
        var shot = dir.File("shot.png");
        var script = dir.File("wait.script");
        File.WriteAllText(script, "16.0 quit\n"); // real seconds: loading, then the first banner attempt 5 s into the game
        var run = ExeRunner.Run(["--level", "Sluvia:3", "--ad-delay", "0", "--script", script, "--mute", "--screenshot", shot, "--data-dir", dir.Path]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Show Banner", File.ReadAllText(Path.Combine(dir.Path, "log.txt")));

        // With the banner up the screenshot is the whole window: the shrunk view, dark bars beside it, the strip under it.
        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        int strip = Letterbox.BannerHeightFor(960);
        var box = new Letterbox(540, 960, strip);
        int soda = png.Count(Color.FromBytes(0xFF, 0x7A, 0x59), 30, 0, 960 - strip, 540, 960);
        Assert.True(soda > 540 * strip / 4, $"{soda} pixels of the banner's colour in its strip");
        var bar = png.Mean(0, 100, box.ViewX - 2, 800);
        Assert.True(System.Numerics.Vector3.Distance(bar, new System.Numerics.Vector3(16, 22, 38)) < 6, $"the side bar is {bar}, not dark: the view did not shrink");
        Assert.True(png.DistinctColours() > 1000, "the level is not drawn above the strip");
    }
}
