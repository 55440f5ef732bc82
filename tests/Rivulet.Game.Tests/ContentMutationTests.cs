/*
 * Feeds randomly damaged JSON to the loaders and to a running game. Damage reads a file, lists its
 * values with Collect, swaps one to three of them through Mutate, writes the result into a
 * ContentCopy and returns a text of what it did. Guarded then runs the round on a thread of its
 * own and puts that text in front of any failure. A refusal is as good an outcome as a load,
 * provided that its error names the damaged file. Every draw comes from one Random per test case,
 * seeded from the file name, so a failing round comes back on the next run.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Tests;

/// <summary>
/// Shipped files damaged at random (numbers, strings, nulls, types, lists), with a fixed seed: whatever a file
/// says, the game reads it or refuses it with a content error, and a game on that content comes up and plays
/// without throwing or hanging.
/// </summary>
public class ContentMutationTests
{
    /// <summary>
    /// With the files listed below this makes 90 damaged data files, 640 levels and 450 rigs. A
    /// data round starts a whole game, a level round reuses one, and a rig round needs no game at
    /// all.
    /// </summary>
    private const int DataRounds = 30, LevelRounds = 80, RigRounds = 150;

    public static TheoryData<string> DataFiles => ["Water/Templates.json", "Audio/Sounds.json", "Skins/Catalogue.json"];
    public static TheoryData<string> RigFiles => ["Rigs/tank.json", "Rigs/fish.json", "Rigs/crab.json"];
    public static TheoryData<GameMode, int> LevelFiles => new()
    {
        { GameMode.Sluvia, 5 }, { GameMode.Sluvia, 24 }, { GameMode.Sluvia, 37 }, { GameMode.WaterRush, 1 },
        { GameMode.WaterPipe, 5 }, { GameMode.WaterPipe, 18 }, { GameMode.WaterDraw, 1 }, { GameMode.WaterFish, 1 },
    };

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void A_damaged_catalogue_or_template_file_is_read_or_refused_and_the_game_plays_on(string file)
    {
        // The generator is shared by all the rounds of a case, so a round depends on the draws
        // before it. To repeat round 12, run from round 0; one more or one fewer draw in Damage or
        // Mutate changes all the damage after it.
        var random = new Random(Seed(file));
        for (int round = 0; round < DataRounds; round++)
        {
            using var copy = new ContentCopy();
            var what = Damage(copy, file, random);
            Guarded(what, () =>
            {
                // Reading the file directly checks that each refusal names it; the harness then
                // meets the same damage in its own loading. The cast to object gives the switch a
                // type that its three arms share.
                var loaded = file switch
                {
                    "Water/Templates.json" => (object?)Read<WaterTemplates>(copy.Library, file),
                    "Audio/Sounds.json" => Read<SoundCatalogue>(copy.Library, file),
                    _ => Read<SkinCatalogue>(copy.Library, file),
                };
                using var h = new GameHarness(content: copy.Library);
                // The level files of this copy are untouched, so Level (5) has to build whatever
                // became of the templates, sounds or skins.
                Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 4), what);
                h.Controller.StartPlay();
                h.Run(1f);
                h.Controller.ClearLevel();
                h.GoHome();
                // Opening the shop makes the game show the skins that are left after the damage.
                Assert.True(h.Click("Skins Button"), what);
                h.Run(1f);
            });
        }
    }

    [Theory]
    [MemberData(nameof(RigFiles))]
    public void A_damaged_rig_is_read_or_refused_and_a_puppet_on_it_animates(string file)
    {
        var random = new Random(Seed(file));
        var path = file[..^".json".Length];
        for (int round = 0; round < RigRounds; round++)
        {
            using var copy = new ContentCopy();
            var what = Damage(copy, file, random);
            Guarded(what, () =>
            {
                if (!PuppetRig.TryLoad(copy.Library, path, out var rig, out var error))
                {
                    // A refused rig ends the round here. The return leaves the lambda and not the
                    // loop, so the next round still runs.
                    Assert.Equal(file, error!.File);
                    return;
                }
                // Errors inside callbacks have to be thrown on, or a puppet that fails in its
                // update would pass unnoticed.
                var scene = new Scene { ThrowOnCallbackErrors = true };
                var puppet = scene.CreateObject("puppet").AddComponent<SkeletalPuppet>();
                puppet.Rig = rig;
                foreach (var skin in rig!.Skins) puppet.SetSkin(skin.Name);
                foreach (var animation in rig.Animations)
                {
                    puppet.SetAnimation(animation.Name, loop: true);
                    // Twenty frames of 0.1 take each animation 2 units of time on, and looping
                    // keeps a shorter one running through them.
                    for (int i = 0; i < 20; i++) scene.Frame(0.1f);
                }
            });
        }
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void A_damaged_level_is_built_or_refused_and_the_game_plays_on(GameMode mode, int number)
    {
        var file = $"{mode}/Levels/Level ({number}).json";
        var random = new Random(Seed(file));
        // One copy and one game serve all the rounds, so a level that leaves something behind can
        // also upset the rounds after it. The damage does not add up, because Damage starts from
        // the shipped file each time.
        using var copy = new ContentCopy();
        using var h = new GameHarness(content: copy.Library);
        var levels = h.Game.Catalogue(mode)!;
        for (int round = 0; round < LevelRounds; round++)
        {
            var what = Damage(copy, file, random);
            Guarded(what, () =>
            {
                if (!h.Controller.CreateLevel(mode, number - 1))
                {
                    var error = levels.LastError;
                    Assert.True(error != null, $"{what}: refused without saying why");
                    Assert.Equal(file, error.File);
                    // "... failed: NullReferenceException" is the loader's last guard: code of ours tripped over a value.
                    Assert.False(error.Message.Contains("failed:"), $"{what}: {error}");
                    return;
                }
                h.Controller.StartPlay();
                h.Run(1.5f);
                // Clearing and one more step belong to the round, so an error while the level is
                // taken down is still reported with the damage that caused it.
                h.Controller.ClearLevel();
                h.Step();
            });
        }
    }

    private static T? Read<T>(ContentLibrary library, string file) where T : class
    {
        var path = file[..^".json".Length];
        if (library.TryLoadData<T>(path, out var data, out var error, out var refused))
        {
            foreach (var r in refused) Assert.Equal(file, r.File);
            return data;
        }
        Assert.Equal(file, error.File);
        return null;
    }

    /// <summary>
    /// Runs one round on a worker thread. A round that does not end within minutes is a hang: the test says
    /// which damage caused it instead of stalling the build (the bound is far beyond any real round).
    /// </summary>
    private static void Guarded(string what, Action round)
    {
        // An exception that escapes a plain thread ends the whole test process. It is caught
        // there, kept here, and read after Join has seen the thread end.
        Exception? failure = null;
        // The stack is 64 MiB, since a stack overflow cannot be caught and would take the test run
        // down with it. As a background thread, a hung round does not keep the process alive.
        var worker = new Thread(() =>
        {
            try { round(); }
            catch (Exception e) { failure = e; }
        }, 64 * 1024 * 1024) { IsBackground = true };
        worker.Start();
        if (!worker.Join(TimeSpan.FromMinutes(3))) Assert.Fail($"{what}: the game never came back");
        // Failed assertions inside the round arrive this way too, with the damage in front and the
        // full exception text behind it.
        if (failure != null) throw new Xunit.Sdk.XunitException($"{what}: {failure}");
    }

    /// <summary>
    /// GetHashCode of a string differs from one process to the next in .NET, so the seed is worked
    /// out by hand. It starts at 17 and takes h * 31 + c for each character: "R" alone gives 17 *
    /// 31 + 82 = 609. Overflow wraps round, and a negative seed is accepted by Random.
    /// </summary>
    private static int Seed(string file) => file.Aggregate(17, (h, c) => unchecked(h * 31 + c));

    // ---- damage ------------------------------------------------------------------------------
    /// <summary>Writes <paramref name="file"/> into the copy with one to three of its values damaged; says which.</summary>
    private static string Damage(ContentCopy copy, string file, Random random)
    {
        var root = ContentCopy.Read(file);
        // Parent and key say where to write the replacement: the key is an int under an array and
        // a string under an object.
        var places = new List<(JsonNode? Parent, object Key, JsonNode? Value, string Path)>();
        Collect(root, null, "", "$", places);
        var done = new List<string>();
        int count = random.Next(1, 4);
        for (int i = 0; i < count; i++)
        {
            // Numbers most often: they are what a file gets wrong without looking wrong.
            var numbers = places.Where(p => p.Value is JsonValue v && v.TryGetValue<double>(out _)).ToList();
            // Six draws in ten take a number; the rest take from all the places, numbers included.
            var pool = numbers.Count > 0 && random.Next(10) < 6 ? numbers : places;
            var (parent, key, value, path) = pool[random.Next(pool.Count)];
            var replacement = Mutate(value, random);
            var shown = replacement?.ToJsonString() ?? "null";
            if (shown.Length > 40) shown = shown[..37] + "...";
            // Taking a key away is possible for objects only. In an array the removal marker is
            // written like any other text.
            if (parent is JsonArray array && array.Count > (int)key) array[(int)key] = replacement;
            else if (parent is JsonObject obj)
            {
                // The marker starts with a NUL character, which none of the Texts has, so it
                // cannot be mistaken for a drawn text.
                if (replacement is JsonValue v && v.TryGetValue<string>(out var s) && s == "\u0000remove") { obj.Remove((string)key); shown = "(removed)"; }
                else obj[(string)key] = replacement;
            }
            done.Add($"{path} = {shown}");
        }
        copy.Write(file, root);
        return $"{file}: {string.Join("; ", done)}";
    }

    /// <summary>
    /// Walks the tree and records each node before its children, with paths such as
    /// $.Templates[0].Fluid.Spacing. Lists and objects are recorded too, so a whole branch can be
    /// replaced. The root has no parent and is left out.
    /// </summary>
    private static void Collect(JsonNode? node, JsonNode? parent, object key, string path, List<(JsonNode?, object, JsonNode?, string)> into)
    {
        if (parent != null) into.Add((parent, key, node, path));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList()) Collect(v, o, k, $"{path}.{k}", into);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Collect(a[i], a, i, $"{path}[{i}]", into);
                break;
        }
    }

    /// <summary>
    /// 2147483648 is one more than an int can hold, and 1e30 still fits a float but no integer type
    /// of 64 bits.
    /// </summary>
    private static readonly double[] Numbers = [0, -1, 1e-9, 1e6, -1e6, 1e30, -1e30, 2147483648, 0.5, 3];
    private static readonly string[] Texts = ["", " ", "Water", "#GG0000", "TrackPin", "null", new string('x', 300), "Level (1)", "\u00e9t\u00e9"];

    private static JsonNode? Mutate(JsonNode? value, Random random)
    {
        // One in ten becomes null and one in ten is marked for removal; the other eight are
        // changed according to their type.
        int pick = random.Next(10);
        if (pick == 0) return null;
        if (pick == 1) return JsonValue.Create("\u0000remove");
        switch (value)
        {
            // Numbers are tried first. A quarter are scaled or negated (0.25 becomes 250 or
            // -0.25), a quarter turn into text, and half come from the table.
            case JsonValue v when v.TryGetValue<double>(out var d):
                return random.Next(4) switch
                {
                    0 => JsonValue.Create(d * (random.Next(2) == 0 ? 1000 : -1)),
                    1 => JsonValue.Create("7"),
                    _ => JsonValue.Create(Numbers[random.Next(Numbers.Length)]),
                };
            case JsonValue v when v.TryGetValue<string>(out _):
                return random.Next(4) == 0 ? JsonValue.Create(Numbers[random.Next(Numbers.Length)]) : JsonValue.Create(Texts[random.Next(Texts.Length)]);
            // What is left after numbers and texts is true or false, which becomes a number or a
            // text that looks like a boolean.
            case JsonValue:
                return random.Next(2) == 0 ? JsonValue.Create(1) : JsonValue.Create("true");
            case JsonArray a:
                switch (random.Next(4))
                {
                    case 0: return new JsonArray();
                    case 1: return JsonValue.Create(5);
                    case 2:
                        // The same entry many times over: a list far longer than any shipped one.
                        var longer = new JsonArray();
                        // An empty list has no entry to copy, so it grows into 300 nulls.
                        var model = a.Count > 0 ? a[random.Next(a.Count)] : null;
                        for (int i = 0; i < 300; i++) longer.Add(model?.DeepClone());
                        return longer;
                    default:
                        var fewer = (JsonArray)a.DeepClone();
                        if (fewer.Count > 0) fewer.RemoveAt(random.Next(fewer.Count));
                        return fewer;
                }
            case JsonObject o:
                return random.Next(3) switch
                {
                    0 => new JsonObject(),
                    1 => JsonValue.Create("object"),
                    _ => o.DeepClone(),
                };
            // A null in the file matches none of the type patterns and ends here as a number
            // written as text. The invariant culture keeps the decimal point the same on every
            // machine.
            default:
                return JsonValue.Create(Numbers[random.Next(Numbers.Length)].ToString(CultureInfo.InvariantCulture));
        }
    }
}
