using BenchmarkDotNet.Attributes;
using Rivulet.Engine;
using Rivulet.Game;
using Rivulet.Game.Ads;
using Rivulet.Game.Flow;

namespace Rivulet.Bench;

/// <summary>
/// The ad policy's share of a frame: the cooldown, the sources' loads, the banner attempts and the reward
/// flags, plus the banner the host asks for every frame — with the network filling nothing, so the house
/// banner stands in and every load fails and is asked for again. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(15)]
public class AdPolicyFrameBench
{
    private Scene scene = null!;
    private AdsManager ads = null!;
    private string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        dir = Directory.CreateTempSubdirectory("rivulet-bench-ads-").FullName;
        scene = new Scene();
        GameState.Attach(scene, new GameOptions
        {
            DataDirectory = dir,
            Settings = new StoredSettings(Path.Combine(dir, "settings.json")),
            Ads = new AdOptions { Off = false, FillPercent = 0, LoadSeconds = 0.5f },
            Seed = 1,
        });
        var o = scene.CreateObject("Ads");
        o.AddComponent<HouseAds>();
        ads = o.AddComponent<AdsManager>();
        ads.BannerRetry = 0.5f;
        ads.OnStart();
        for (int i = 0; i < 600; i++) scene.Frame(1f / 60f); // past the first banner attempt
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark(OperationsPerInvoke = 60)]
    public int Frames()
    {
        int shown = 0;
        for (int i = 0; i < 60; i++)
        {
            scene.Frame(1f / 60f);
            if (ads.CurrentBanner != null) shown++;
        }
        return shown;
    }
}
