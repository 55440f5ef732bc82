/*
 * Loads the shipped content whole, then breaks values in a copy of it and looks at what the
 * loaders report. A catalogue or template file can lose single entries and still load, with the
 * refused ones listed, while a rig, the links or a level is refused as a whole with one error. The
 * damage is written with ContentCopy.Edit or Write first; after that the copy's Library is read
 * directly or handed to a GameHarness. The last test puts four damages into one copy and follows
 * them through water, sound, skin shop and level choice.
 */
using System.Text.Json.Nodes;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Rendering;
using Xunit.Abstractions;

namespace Rivulet.Game.Tests;

/// <summary>
/// Every kind of content is checked on load: a damaged value is refused naming the file, the object and the
/// field, the game leaves that content out (a template falls back, a sound is silent, a skin is not offered,
/// a level cannot be played) and goes on; everything shipped loads whole.
/// </summary>
public class ContentCheckTests(ITestOutputHelper output)
{
    // ---- what ships ------------------------------------------------------------------------------
    [Fact]
    public void Every_shipped_file_loads_whole_and_every_level_is_within_the_drop_cap()
    {
        var library = new ContentLibrary(ContentCopy.Shipped, Prefabs.Default);
        Assert.True(library.TryLoadData<WaterTemplates>("Water/Templates", out var templates, out var e1, out var r1), e1?.ToString());
        Assert.True(library.TryLoadData<SoundCatalogue>("Audio/Sounds", out _, out var e2, out var r2), e2?.ToString());
        Assert.True(library.TryLoadData<SkinCatalogue>("Skins/Catalogue", out _, out var e3, out var r3), e3?.ToString());
        // A true result is not enough, because a file with refused entries also loads as true. The
        // three lists of refusals have to be empty as well before the files count as whole.
        Assert.Empty(r1.Concat(r2).Concat(r3));
        // A refused template leaves null in its slot, so the templates after it keep their
        // indexes. A whole file has no such gap.
        Assert.All(templates.Templates, Assert.NotNull);
        // Rigs go through a loader of their own that hands back no list of refused parts: a rig
        // comes back entire or not at all.
        foreach (var rig in new[] { "Rigs/tank", "Rigs/fish", "Rigs/crab" })
            Assert.True(PuppetRig.TryLoad(library, rig, out _, out var error), error?.ToString());

        using var h = new GameHarness();
        // This is gathered for the log line at the end and is not asserted. The cap is held by
        // CreateLevel, which refuses a level above Level.MaxDrops, so a shipped level over it
        // would fail in the loop below.
        int most = 0;
        foreach (var mode in ModeRegistry.Modes)
        {
            var levels = h.Game.Catalogue(mode)!;
            for (int i = 0; i < levels.TotalLevel; i++)
            {
                // Indexes start at 0 and file names at 1, so i = 4 builds Level (5).json.
                Assert.True(h.Controller.CreateLevel(mode, i), levels.LastError?.ToString());
                int drops = h.Game.Mode(mode)!.CurrentLevel!.LevelRoot!.GetComponentsInChildren<WaterSpawner>(true).Sum(s => s.DropCount);
                most = Math.Max(most, drops);
                // All the levels pass through one harness, so each is cleared before the next is
                // built.
                h.Controller.ClearLevel();
            }
        }
        output.WriteLine($"the most drops a shipped level makes: {most} (the cap: {Level.MaxDrops})");
    }

    // ---- catalogues and templates ----------------------------------------------------------------
    public static TheoryData<string, string, string, bool, string?, string?, string> DamagedData => new()
    {
        // file, where, what it is set to, whether the entry alone is refused (else the file), the object and field named, what is said
        { "Water/Templates.json", "Templates[0].Fluid.Spacing", "0", true, "Templates[0] (Water)", "Fluid.Spacing", "out of range" },
        { "Water/Templates.json", "Templates[0].Fluid.Spacing", "-1", true, "Templates[0] (Water)", "Fluid.Spacing", "out of range" },
        { "Water/Templates.json", "Templates[0].Fluid.Iterations", "1000000", true, "Templates[0] (Water)", "Fluid.Iterations", "out of range" },
        { "Water/Templates.json", "Templates[0].Fluid.Radius", "1000000", true, "Templates[0] (Water)", "Fluid.Radius", "out of range" },
        { "Water/Templates.json", "Templates[0].Fluid.Radius", "0.1", true, "Templates[0] (Water)", "Fluid.Radius", "rest spacings" },
        { "Water/Templates.json", "Templates[0].Fluid.PressureCell", "1e-9", true, "Templates[0] (Water)", "Fluid.PressureCell", "must be 0" },
        { "Water/Templates.json", "Templates[1].Mass", "0", true, "Templates[1] (Heavy Water)", "Mass", "out of range" },
        { "Water/Templates.json", "Templates[1].Mass", "-1", true, "Templates[1] (Heavy Water)", "Mass", "out of range" },
        { "Water/Templates.json", "Templates[1].Name", "null", true, "Templates[1]", "Name", "null is not allowed" },
        { "Water/Templates.json", "Fallback.MaxSpeed", "0", false, "Fallback", "MaxSpeed", "out of range" },
        { "Audio/Sounds.json", "Sounds.Popup.Clip", "null", true, "Sounds.Popup", "Clip", "null is not allowed" },
        { "Audio/Sounds.json", "Sounds.Popup.Pitch", "0", true, "Sounds.Popup", "Pitch", "out of range" },
        { "Audio/Sounds.json", "Sounds.Background.Length", "-5", true, "Sounds.Background", "Length", "out of range" },
        { "Audio/Sounds.json", "Cues.WaterDrop.Volume", "[1, 0.5]", true, "Cues.WaterDrop", "Volume", "lowest volume" },
        { "Audio/Sounds.json", "Cues.WaterDrop.Clips", "[]", true, "Cues.WaterDrop", "Clips", "1 to 32" },
        { "Audio/Sounds.json", "Cues.TankError.Clips", "[null]", true, "Cues.TankError", "Clips[0]", "null is not allowed" },
        { "Skins/Catalogue.json", "Skins[1].Cost", "-300", true, "Skins[1] (Froggy)", "Cost", "out of range" },
        { "Skins/Catalogue.json", "Skins[2].Cost", "0", true, "Skins[2] (Sunny)", "Cost", "advert skin" },
        { "Skins/Catalogue.json", "Skins[1].VoicePitch", "0", true, "Skins[1] (Froggy)", "VoicePitch", "out of range" },
        { "Skins/Catalogue.json", "Skins[1].HelloClips", "[null]", true, "Skins[1] (Froggy)", "HelloClips[0]", "null is not allowed" },
        { "Skins/Catalogue.json", "Skins", "[]", false, null, "Skins", "1 to 200" },
    };

    /// <summary>
    /// Each row damages one value and expects one of two outcomes, told apart by alone.
    /// Templates[0].Fluid.Spacing = 0 loads the file with one refused entry, so loaded is true;
    /// Fallback.MaxSpeed = 0 fails the whole file, so loaded is false. In both cases the error has
    /// to carry the same file, object and field as the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedData))]
    public void A_damaged_catalogue_or_template_value_is_refused_naming_the_file_object_and_field(
        string file, string where, string value, bool alone, string? obj, string? field, string message)
    {
        using var copy = new ContentCopy();
        copy.Edit(file, where, value);
        // The library takes paths without the extension: Water/Templates.json is asked for as
        // Water/Templates. The errors name the file with it.
        var path = file[..^".json".Length];
        // Both results of TryLoadData go to Named, with the refused list on success and the single
        // error on failure. Its return value therefore says which of the two happened, besides
        // checking the error.
        bool loaded = file switch
        {
            "Water/Templates.json" => copy.Library.TryLoadData<WaterTemplates>(path, out _, out var error, out var refused) ? Named(refused) : Named(error),
            "Audio/Sounds.json" => copy.Library.TryLoadData<SoundCatalogue>(path, out _, out var error, out var refused) ? Named(refused) : Named(error),
            _ => copy.Library.TryLoadData<SkinCatalogue>(path, out _, out var error, out var refused) ? Named(refused) : Named(error),
        };
        Assert.Equal(alone, loaded);

        bool Named(object problem)
        {
            // One damaged value must give exactly one refusal. An empty list (damage not noticed)
            // fails here, and so does a longer one (neighbours refused along with it).
            var error = problem is IReadOnlyList<ContentError> list ? Assert.Single(list) : (ContentError)problem;
            Assert.Equal((file, obj, field), (error.File, error.Object, error.Field));
            Assert.Contains(message, error.Message);
            // The type of the argument is the answer: a list means the rest of the file loaded, a
            // lone error means it did not.
            return problem is IReadOnlyList<ContentError>;
        }
    }

    /// <summary>
    /// A fault anywhere in a rig refuses all of it, unlike a catalogue entry. Where the fault is in
    /// an object as a whole, as with an outline of one point, the field is null and the message
    /// alone says what is wrong.
    /// </summary>
    [Theory]
    [InlineData("Rigs/fish.json", "Bones[2].Scale", "[1e9, 1]", "Bones[2] (tail)", "Scale", "out of range")]
    [InlineData("Rigs/fish.json", "Slots[0].Attachments[0].OutlineWidth", "-1", "Slots[0] (tail).Attachments[0] (tail)", "OutlineWidth", "out of range")]
    [InlineData("Rigs/fish.json", "Slots[0].Attachments[0].Points", "[[0, 0]]", "Slots[0].Attachments[0]", null, "at least 3 points")]
    [InlineData("Rigs/fish.json", "Bones", "null", "fish", "Bones", "null is not allowed")]
    [InlineData("Rigs/crab.json", "Animations[0].Bones[1].Rotate[1].Angle", "1e9", "Animations[0] (idle).Bones[1].Rotate[1]", "Angle", "out of range")]
    public void A_damaged_rig_is_refused_naming_the_file_object_and_field(string file, string where, string value, string? obj, string? field, string message)
    {
        using var copy = new ContentCopy();
        copy.Edit(file, where, value);
        Assert.False(PuppetRig.TryLoad(copy.Library, file[..^".json".Length], out var rig, out var error));
        // No half-built rig may come out beside the error, since a caller could go on to animate
        // it.
        Assert.Null(rig);
        Assert.Equal((file, obj, field), (error!.File, error.Object, error.Field));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// One bad link is enough to refuse the file, and the error has to name the field that holds
    /// it.
    /// </summary>
    [Theory]
    [InlineData("""{ "SocialPageLink": "javascript:alert(1)" }""", "SocialPageLink")]
    [InlineData("""{ "StoreAddress": "http://store.example" }""", "StoreAddress")]
    [InlineData("""{ "FeedbackMail": "not an address?x=1" }""", "FeedbackMail")]
    public void A_settings_link_the_opener_would_refuse_refuses_the_links_and_the_game_has_none(string json, string field)
    {
        using var copy = new ContentCopy();
        // Write replaces the whole file, so the row's single link is all that it holds; Edit would
        // change one value and keep the rest.
        copy.Write("Settings/links.json", json);
        Assert.False(copy.Library.TryLoadData<GameLinks>("Settings/links", out _, out var error));
        Assert.Equal(("Settings/links.json", field), (error.File, error.Field));
        // TryLoadData reports the refusal, while Load on the same file must still return an object
        // that can be read, so the game can start without links.
        Assert.Equal("", GameLinks.Load(copy.Library).SocialPageLink);
    }

    // ---- levels ----------------------------------------------------------------------------------
    public static TheoryData<GameMode, int, string, string, string, string, string> DamagedLevels => new()
    {
        // mode, level, where, what it is set to, the object and field named, what is said
        { GameMode.Sluvia, 5, "objects[Source].fields.AutoSpawner.Speed", "1e6", "Source", "AutoSpawner.Speed", "out of range" },
        { GameMode.Sluvia, 5, "objects[Source].fields.AutoSpawner.DropCount", "0", "Source", "AutoSpawner.DropCount", "out of range" },
        { GameMode.Sluvia, 5, "objects[Source].fields.AutoSpawner.ReloadTime", "0", "Source", "AutoSpawner.ReloadTime", "out of range" },
        { GameMode.Sluvia, 5, "objects[Map].children[Left Tank].fields.Tank.TargetAmount", "-1", "Left Tank", "Tank.TargetAmount", "out of range" },
        { GameMode.Sluvia, 5, "objects[Floor].position", "[1e30, 0]", "Floor", "position", "out of range" },
        { GameMode.Sluvia, 5, "objects[Divider Pin].fields.PullPin.Length", "0", "Divider Pin", "PullPin.Length", "out of range" },
        { GameMode.Sluvia, 5, "objects[Hump].scale", "0", "Hump", "scale", "out of range" },
        { GameMode.WaterRush, 1, "objects[Map].fields.WaterRushLevel.CameraSize", "1e6", "Map", "WaterRushLevel.CameraSize", "out of range" },
        { GameMode.WaterRush, 1, "objects[Floor].rotation", "1e9", "Floor", "rotation", "out of range" },
        { GameMode.WaterDraw, 1, "objects[Floor].fields.BoxCollider2D.Size", "[0, 1]", "Floor", "BoxCollider2D.Size", "out of range" },
        { GameMode.WaterPipe, 5, "objects[Map].fields.PipeLevel.Cells[0]", "null", "Map", "PipeLevel.Cells[0]", "null is not allowed" },
        { GameMode.WaterPipe, 5, "objects[Map].fields.PipeLevel.Width", "1000000", "Map", "PipeLevel.Width", "" },
        { GameMode.WaterFish, 1, "objects[Column].children[Goldfish Pond].fields.Aquarium.PieceCount", "100", "Goldfish Pond", "Aquarium.PieceCount", "out of range" },
        { GameMode.WaterFish, 1, "objects[Column].children[Goldfish Pond].fields.Aquarium.BuildCost", "-300", "Goldfish Pond", "Aquarium.BuildCost", "out of range" },
        { GameMode.WaterFish, 1, "objects[Column].children[Goldfish Pond].fields.Aquarium.RewardHours", "0", "Goldfish Pond", "Aquarium.RewardHours", "out of range" },
    };

    /// <summary>
    /// The level number in a row is the one in the file name. The damaged level has to fail with a
    /// precise error and leave nothing behind, and after that the same harness must build and run
    /// another level of the mode.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void A_damaged_level_of_any_mode_is_refused_naming_the_file_object_and_field_and_the_mode_plays_on(
        GameMode mode, int number, string where, string value, string obj, string field, string message)
    {
        var file = $"{mode}/Levels/Level ({number}).json";
        using var copy = new ContentCopy();
        copy.Edit(file, where, value);
        // The harness is made after the edit, so the game cannot have read the undamaged values
        // first.
        using var h = new GameHarness(content: copy.Library);
        var levels = h.Game.Catalogue(mode)!;

        Assert.False(h.Controller.CreateLevel(mode, number - 1));
        // LastError belongs to the catalogue of the mode, so it is taken here, before another
        // level is asked for.
        var error = levels.LastError!;
        Assert.Equal((file, obj, field), (error.File, error.Object, error.Field));
        Assert.Contains(message, error.Message);
        Assert.Null(h.Game.Mode(mode)!.CurrentLevel); // nothing of it is left
        // The other levels of the mode still play.
        int other = number == 1 && levels.TotalLevel == 1 ? -1 : number == 1 ? 1 : 0;
        // The index of the other level is 0 unless level 1 is the damaged one, and then it is 1.
        // Level 5 damaged gives 0. A mode whose one level is the damaged one gives -1, and the
        // test ends here with nothing else to play.
        if (other < 0) return;
        Assert.True(h.Controller.CreateLevel(mode, other), levels.LastError?.ToString());
        // Building the other level is not the whole check: it is also started and run for a while,
        // and an exception on the way fails the test.
        h.Controller.StartPlay();
        h.Run(1f);
    }

    /// <summary>
    /// A range check on single fields cannot catch this level: each added source asks for 100
    /// drops, but a thousand of them come to 100,000. The sum over the level has to be checked, and
    /// before any drop is made.
    /// </summary>
    [Fact]
    public void A_level_of_a_thousand_sources_each_within_its_range_is_refused_at_the_drop_cap()
    {
        const string file = "Sluvia/Levels/Level (5).json";
        using var copy = new ContentCopy();
        var level = ContentCopy.Read(file);
        var objects = level["objects"]!.AsArray();
        // First throws if the level has no object called Source, so a renamed object shows up here
        // and not as a level that is wrongly accepted.
        var source = objects.First(o => o!["name"]!.GetValue<string>() == "Source")!;
        for (int i = 1; i <= 1000; i++)
        {
            // A JSON node can have one parent only, so adding the same node again would throw.
            // Each source is a clone of its own.
            var more = source.DeepClone();
            more["name"] = $"Source {i}";
            more["fields"]!["AutoSpawner"]!["DropCount"] = 100;
            objects.Add(more);
        }
        copy.Write(file, level);
        using var h = new GameHarness(content: copy.Library);
        // Drops may already exist once the game is up, so the count is compared with this one and
        // not with zero.
        int made = h.Game.Drops!.CreatedCount;

        // Index 4 is the edited Level (5).json.
        Assert.False(h.Controller.CreateLevel(GameMode.Sluvia, 4));
        var error = h.Game.Catalogue(GameMode.Sluvia)!.LastError!;
        // File and field are compared, but the object is left open: it is the sum that breaks the
        // cap, not one source.
        Assert.Equal((file, "AutoSpawner.DropCount"), (error.File, error.Field));
        Assert.Contains($"at most {Level.MaxDrops}", error.Message);
        Assert.Equal(made, h.Game.Drops.CreatedCount); // not one drop made for it
    }

    // ---- the game with refused content -----------------------------------------------------------
    [Fact]
    public void The_game_comes_up_and_plays_with_a_refused_template_sound_skin_and_level()
    {
        // Four files are damaged before the harness starts, each in one entry, so one game has to
        // live with all the refusals together.
        using var copy = new ContentCopy();
        copy.Edit("Water/Templates.json", "Templates[1].Mass", "0");
        copy.Edit("Audio/Sounds.json", "Sounds.Popup.Clip", "null");
        copy.Edit("Skins/Catalogue.json", "Skins[1].Cost", "-300");
        copy.Edit("Sluvia/Levels/Level (2).json", "objects[Source].fields.AutoSpawner.DropCount", "0");
        using var h = new GameHarness(content: copy.Library);

        // The template is refused and its water is made from the fallback; the first one is as shipped.
        var drops = h.Game.Drops!;
        Assert.Null(drops.Templates[1]);
        Assert.NotNull(drops.Templates[0]);
        // Index 1 is the refused template, so a drop lent for it has to carry the mass of the
        // fallback.
        Assert.Equal(drops.FallbackTemplate.Mass, drops.Lend(0, 1).GetRigidbody2D()!.Mass);
        // The lent drop is given up here, so it is not still about when a level is played further
        // down.
        drops.Clear();
        // The sound is silent; the others play.
        var audio = h.Game.Audio!;
        // Sounds are looked up by name, so a refused one is missing from the dictionary, where a
        // refused template leaves a null in its place.
        Assert.False(audio.AudioFilesData.Sounds.ContainsKey("Popup"));
        // Playing the missing sound must not throw. The list of played clips then shows that
        // nothing came of the call.
        audio.Play(AudioName.Popup, 1f);
        Assert.DoesNotContain(audio.Played, p => p.Clip == "Popup");
        // The skin is not offered: not shown, not sold, never drawn; buying it neither pays nor costs.
        var skins = h.Game.Skins!;
        // The balance is taken before the purchase, because a refused cost of -300 would add coins
        // if it were ever charged.
        int coins = h.Data.Coins;
        Assert.Null(skins.GetSkin(1));
        Assert.Equal(SkinPurchase.NotForSale, skins.Buy(1));
        Assert.Equal(coins, h.Data.Coins);
        // The draw is random and a single one could miss index 1 by luck, so it is repeated.
        for (int i = 0; i < 50; i++) Assert.NotEqual(1, skins.GetUnlockRandomSkinIndex());
        h.GoHome();
        Assert.True(h.Click("Skins Button"));
        h.Run(1.5f);
        // The cell of the refused skin is switched off but keeps its place: cell 2 still stands
        // for skin 2, and the cells do not move up.
        Assert.False(h.Game.UI!.SkinShop.Cells[1].SceneObject.ActiveSelf);
        Assert.True(h.Game.UI.SkinShop.Cells[2].SceneObject.ActiveSelf);
        h.GoHome();

        // A level is won as recorded; the damaged one after it says why and cannot be played.
        Assert.True(h.ReplaySolution(GameMode.Sluvia, 1));
        h.GoHome();
        Assert.True(h.Click("Levels Button"));
        h.Run(1f);
        // The slot of the refused level can still be clicked. The refusal shows afterwards as the
        // Notice panel with the name of the damaged field, and play does not start.
        Assert.True(h.Click("Level Slot 2"));
        h.Run(0.3f);
        Assert.Equal("Notice", h.Game.UI.CurrentPanel);
        Assert.Contains("AutoSpawner.DropCount", h.Game.UI.Notice);
        Assert.False(h.Controller.IsPlaying);
    }
}
