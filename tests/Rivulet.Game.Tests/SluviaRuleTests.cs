using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Tests;

/// <summary>Sluvia's own rules beyond the tanks' counting: a level that can never be won is refused, a tank
/// tells once that it is full or has failed, the sliding tank stops when let go and follows from anywhere.</summary>
public class SluviaRuleTests
{
    // Level 5: one source of 140 drops that pours once, two tanks of 30.
    private const string File = "Sluvia/Levels/Level (5).json";

    public static TheoryData<string, string, string, string?> Checks => new()
    {
        // what is changed, to what → the object refused (none: the level is played)
        { "objects[Map].children[Right Tank].fields.Tank.TargetAmount", "141", "a tank wanting more than the source gives", "Right Tank" },
        { "objects[Map].children[Right Tank].fields.Tank.TargetAmount", "140", "a tank wanting all the source gives", null },
        { "objects[Source].fields.AutoSpawner.OnlyFirstTime", "false", "a source that tops itself up: any target", null },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_level_whose_tank_can_never_fill_is_refused_naming_the_tank(string path, string value, string what, string? refused)
    {
        using var copy = new ContentCopy();
        var level = ContentCopy.Read(File);
        ContentCopy.Set(level, path, System.Text.Json.Nodes.JsonNode.Parse(value));
        if (refused == null && path.Contains("OnlyFirstTime"))
            ContentCopy.Set(level, "objects[Map].children[Left Tank].fields.Tank.TargetAmount", System.Text.Json.Nodes.JsonNode.Parse("500"));
        copy.Write(File, level);
        using var h = new GameHarness(content: copy.Library);
        bool built = h.Controller.CreateLevel(GameMode.Sluvia, 4);
        var error = h.Game.Catalogue(GameMode.Sluvia)!.LastError;
        if (refused == null) { Assert.True(built, $"{what}: {error}"); return; }
        Assert.False(built, what);
        Assert.Equal((File, refused, "Tank.TargetAmount"), (error!.File, error.Object, error.Field));
        Assert.Contains("140", error.Message);
    }

    [Fact]
    public void A_tank_says_once_that_it_is_full_and_once_that_it_failed_with_the_first_reason()
    {
        var rules = new TankRules("2990F5", targetAmount: 3, errorAmount: 1, loseAmount: 2);
        int full = 0;
        var failed = new List<TankFailure>();
        rules.BecameFull += () => full++;
        rules.BecameFailed += failed.Add;
        for (int i = 0; i < 5; i++) rules.CountOwn();
        Assert.Equal(1, full);

        var other = new TankRules("2990F5", targetAmount: 3, errorAmount: 1, loseAmount: 2);
        int otherFull = 0;
        other.BecameFull += () => otherFull++;
        other.BecameFailed += failed.Add;
        other.CountWrong();
        other.CountWrong(); // one more than it takes
        other.CountSpoiled();
        other.CountWrong();
        Assert.Equal([TankFailure.WrongWater], failed);
        Assert.Equal(TankFailure.WrongWater, other.Failure);
        for (int i = 0; i < 3; i++) other.CountOwn();
        Assert.Equal(0, otherFull); // a failed tank is never announced full
    }

    private static (GameHarness H, MovableTank Move) Track(Vector2 at = default)
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        h.Controller.IsPlaying = true;
        h.Run(1f);
        var root = h.Scene.CreateObjectForBuild("moving tank");
        Assert.True(Prefabs.Default.TryGet("MovableTank", out var build));
        build(root);
        root.Transform.Position = new Vector3(at, 0);
        root.GetComponent<MovableTank>()!.HalfTrack = 3f;
        h.Scene.FinishBuilding(root);
        h.Step();
        return (h, root.GetComponent<MovableTank>()!);
    }

    [Fact]
    public void A_sliding_tank_let_go_stays_where_it_is_and_held_again_follows_from_there()
    {
        var (h, move) = Track();
        using var _h = h;
        var input = h.Scene.Input;
        move.OnPress();
        input.PointerPosition = h.ToScreen(new Vector2(10, 0));
        h.Run(1f);
        Assert.Equal(3f, move.Transform.Position.X, 2);
        move.OnRelease();
        Assert.False(move.IsHeld || move.IsMoving);
        h.Step(2);
        input.PointerPosition = h.ToScreen(new Vector2(-10, 0));
        h.Run(0.5f);
        Assert.Equal(3f, move.Transform.Position.X, 2); // let go: the finger leads nowhere

        // From the right end, a finger a little to its left (right of the track's middle) takes it left.
        move.OnPress();
        input.PointerPosition = h.ToScreen(new Vector2(1.5f, 0));
        h.Step(3);
        float x = move.Transform.Position.X;
        Assert.InRange(x, 1.5f, 2.9f);
        h.Run(1f);
        Assert.Equal(1.5f, move.Transform.Position.X, 1); // it comes to rest under the finger
        move.OnRelease();
    }

    [Fact]
    public void A_sliding_tank_away_from_the_middle_of_the_level_follows_its_own_track_drawn_under_it()
    {
        var at = new Vector2(2, 3);
        var (h, move) = Track(at);
        using var _h = h;
        // The track runs 3 to each side of where the tank starts, drawn 1.25 below its middle.
        var line = move.TrackLine!.Positions.ToArray();
        Assert.Equal(new[] { at + new Vector2(-3, -1.25f), at + new Vector2(3, -1.25f) }, line);
        // Near the finger it goes Gain (0.5) × the distance along the track in a step: 0.3 for a finger 0.6 away.
        move.OnPress();
        h.Scene.Input.PointerPosition = h.ToScreen(at + new Vector2(0.6f, 0));
        for (int i = 0; i < 5 && move.Body!.Position.X == at.X; i++) h.Step();
        Assert.Equal(0.3f, move.Body!.Position.X - at.X, 2);
        move.OnRelease();
        h.Step(2);
        float x0 = move.Transform.Position.X;
        // Far off, at most GainMax (0.4) a frame.
        move.OnPress();
        h.Scene.Input.PointerPosition = h.ToScreen(at + new Vector2(10, 0));
        h.Step(3);
        move.OnRelease();
        h.Step(2);
        Assert.InRange(move.Transform.Position.X - x0, 1.1f - 0.01f, 1.3f + 0.01f);
        Assert.Equal(at.Y, move.Transform.Position.Y, 3);
        Assert.Equal(line, move.TrackLine.Positions.ToArray()); // the track stays put while the tank slides
    }

    [Fact]
    public void One_tank_of_a_level_wears_the_players_skin()
    {
        using var h = new GameHarness();
        var skins = h.Game.Skins!;
        // Wearing a skin the others cannot draw: the rest show the only one owned, the first.
        int worn = Enumerable.Range(1, skins.GetTotalSkin() - 1).First(i => !skins.IsUnlockSkin(i));
        h.Data.SkinData!.SelectSkinIndex = worn;
        h.Controller.ClearLevel();
        var root = h.Scene.CreateObjectForBuild("Level");
        var map = h.Scene.CreateObject("Map", root).AddComponent<SluviaLevel>();
        var presenters = new List<TankPresenter>();
        for (int i = 0; i < 3; i++)
        {
            var t = h.Scene.CreateObject("Tank " + i, map.SceneObject);
            t.Transform.Position = new Vector3(-3 + 3 * i, -4, 0);
            Assert.True(Prefabs.Default.TryGet("Tank", out var build));
            build(t);
            presenters.Add(t.GetComponent<TankPresenter>()!);
        }
        h.Scene.FinishBuilding(root);
        map.LevelRoot = root;
        h.Sluvia.CurrentLevel = map;
        map.OnCreate();
        h.Step();
        Assert.Equal(3, map.Tanks.Count);
        Assert.Single(presenters, p => p.Skin == skins.GetSkin(worn));
        Assert.All(presenters.Where(p => p.Skin != skins.GetSkin(worn)), p => Assert.Equal(skins.GetSkin(0), p.Skin));
    }

    /// <summary>Level 15 brings in the sliding tank: a tutorial with a hint, its track between two markers of the level.</summary>
    [Fact]
    public void A_tank_with_end_markers_runs_between_them_and_a_tutorials_hint_goes_at_the_first_press()
    {
        using var h = new GameHarness();
        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 14));
        h.Controller.StartPlay();
        h.Run(1f);
        var level = (SluviaLevel)h.Sluvia.CurrentLevel!;
        var root = level.LevelRoot!;
        Assert.True(level.IsTutorial && level.Tutorial!.ActiveSelf, "the tutorial's hint is not shown");
        var move = root.GetComponentInChildren<MovableTank>()!;
        var left = move.Pos0Transform!.Position.XY();
        var right = move.Pos1Transform!.Position.XY();
        Assert.Equal((left, right), (move.Pos0, move.Pos1));

        h.Scene.Input.PressPointer(h.ToScreen(new Vector2(-4, 6)));
        h.Step();
        h.Scene.Input.ReleasePointer(h.ToScreen(new Vector2(-4, 6)));
        h.Step();
        Assert.False(level.Tutorial.ActiveSelf, "the hint stayed after the first press");

        move.OnPress();
        h.Scene.Input.PointerPosition = h.ToScreen(right + new Vector2(10, 0));
        h.Run(2f);
        Assert.Equal(right.X, move.Body!.Position.X, 2);
        h.Scene.Input.PointerPosition = h.ToScreen(left - new Vector2(10, 0));
        h.Run(2f);
        move.OnRelease();
        Assert.Equal(left.X, move.Body.Position.X, 2);
    }
}
