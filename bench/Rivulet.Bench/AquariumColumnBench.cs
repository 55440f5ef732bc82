using BenchmarkDotNet.Attributes;
using Rivulet.Engine;
using Rivulet.Game.Flow;
using Rivulet.Game.Modes.WaterFish;
using Rivulet.Game.Records;

namespace Rivulet.Bench;

/// <summary>One frame of the whole game (headless) with the aquarium column up: every aquarium built, its fish
/// and crabs swimming, the cards following, the column stepping down and up one aquarium at a time.</summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(15)]
public class AquariumColumnBench
{
    private Scene scene = null!;
    private AquariumColumn column = null!;
    private string dir = "";
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        dir = Directory.CreateTempSubdirectory("rivulet-bench-fish-").FullName;
        var options = new GameOptions { DataDirectory = dir, Settings = new StoredSettings(Path.Combine(dir, "settings.json")), Seed = 1 };
        scene = GameBoot.NewSceneManager(options).Load(GameBoot.MainSceneName);
        scene.ScreenWidth = 1080;
        scene.ScreenHeight = 1920;
        var game = GameState.Of(scene);
        for (int i = 0; i < 10 && game.Controller is not { Started: true }; i++) scene.Frame(1 / 60f);
        game.Record!.WaterFishDataSave = new AquariumRecord { Aquariums = Enumerable.Range(0, 10).Select(_ => new AquariumEntry { IsLock = false, UnlockCount = 9 }).ToList() };
        game.Controller!.CreateLevel(GameMode.WaterFish, 0);
        game.Controller.StartPlay();
        column = game.Mode<WaterFishController>(GameMode.WaterFish)!.Column!;
        if (column.Aquaria.Count != 10 || column.Aquaria.Any(a => a.IsLock)) throw new InvalidOperationException("the column is not up with every aquarium built");
        for (int i = 0; i < 120; i++) scene.Frame(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public void Frame()
    {
        for (int i = 0; i < 60; i++, frame++)
        {
            // A step down the column every half second, back to the top after the last.
            if (frame % 30 == 0) column.StepBy(column.CurrentIndex + 1 < column.Stops.Count ? 1 : -column.Stops.Count);
            scene.Frame(1 / 60f);
        }
    }
}
