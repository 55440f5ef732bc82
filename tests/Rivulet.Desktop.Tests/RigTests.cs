/*
 * Loads puppet rigs from the content folder beside the test binaries and checks them against names
 * used elsewhere: animation names listed in the test data, and skin names read from the catalogue
 * JSON. The last test plays four moods of the tank rig in a live scene and compares face
 * attachments and arm rotations. The tests get their rigs through Load, which fails with the
 * loader's own error, so the code after it needs no null check.
 */
using System.Text.Json;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Rendering;

namespace Rivulet.Desktop.Tests;

/// <summary>The puppet rigs in content/Rigs: they load, and they have every pose and look the game asks for.</summary>
public class RigTests
{
    private static readonly ContentLibrary content = new(Path.Combine(AppContext.BaseDirectory, "content"));

    private static PuppetRig Load(string name)
    {
        Assert.True(PuppetRig.TryLoad(content, "Rigs/" + name, out var rig, out var error), error?.ToString());
        return rig!;
    }

    [Theory]
    // The tank character: what Tank plays for idling, winning, almost winning, losing, sulking and thirst.
    [InlineData("tank", "idle idle2 win win_loop winfake losefake lose lose_loop lose2 dehydration")]
    [InlineData("fish", "idle_start idle_start_2 win_fake win_1_loop win_2 lose_1 lose_1_loop")]
    [InlineData("crab", "idle walk cheer sad")]
    public void Every_animation_the_game_plays_exists_and_takes_time(string rig, string names)
    {
        var r = Load(rig);
        foreach (var name in names.Split(' '))
        {
            var a = r.FindAnimation(name);
            Assert.True(a != null, $"{rig} has no animation '{name}'");
            Assert.True(a.Length > 0.1f, $"{rig}/{name} lasts {a.Length} s");
        }
    }

    [Fact]
    public void Every_skin_of_the_catalogue_is_a_skin_of_the_tank_rig()
    {
        var rig = Load("tank");
        var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Skins", "Catalogue.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var names = catalogue.RootElement.GetProperty("Skins").EnumerateArray().Select(s => s.GetProperty("RigSkin").GetString()!).ToList();
        Assert.NotEmpty(names);
        // "01" is appended so that this skin is checked even when the catalogue does not list it.
        foreach (var name in names.Append("01")) Assert.True(rig.FindSkin(name) != null, $"the tank rig has no skin '{name}'");
    }

    [Fact]
    public void Idle_cheering_sulking_and_sadness_look_different()
    {
        // Each pair of moods differs in the face; cheering also throws the arms up from the idle pose.
        var scene = new Scene("Rig poses") { ThrowOnCallbackErrors = true };
        var rig = Load("tank");
        int armL = rig.FindBone("arm_l"), armR = rig.FindBone("arm_r"), mouth = rig.FindSlot("mouth"), eye = rig.FindSlot("eye_l");
        var poses = new Dictionary<string, (float L, float R, string Face)>();
        foreach (var name in new[] { "idle", "win_loop", "lose2", "lose_loop" })
        {
            var p = scene.CreateObject(name).AddComponent<SkeletalPuppet>(p => p.Rig = rig);
            p.SetAnimation(name, true);
            // Twenty frames of 1/60 s let each mood play for a third of a second before it is
            // sampled. Puppets of earlier moods stay in the scene, but their values are already
            // copied into poses.
            for (int i = 0; i < 20; i++) scene.Frame(1f / 60f);
            // A face is the pair of attachment names, not pixels; an empty slot gives an empty
            // name and still compares.
            var face = $"{p.SlotPoses[mouth].Attachment?.Name}/{p.SlotPoses[eye].Attachment?.Name}";
            poses[name] = (p.GetBoneWorldRotation(armL), p.GetBoneWorldRotation(armR), face);
        }
        var names = poses.Keys.ToList();
        // Starting j at i + 1 compares each pair once: four moods give six pairs.
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
                Assert.True(poses[names[i]].Face != poses[names[j]].Face, $"{names[i]} and {names[j]} have the same face");
        // The arms mirror each other, so cheering turns the left one by more than 60 in the
        // negative direction and the right one by more than 60 in the positive. Wrapping the
        // difference first keeps a turn across the ends of the angle range from looking like a
        // huge one.
        Assert.True(MathUtil.WrapAngle(poses["win_loop"].L - poses["idle"].L) < -60f, "the left arm does not go up when cheering");
        Assert.True(MathUtil.WrapAngle(poses["win_loop"].R - poses["idle"].R) > 60f, "the right arm does not go up when cheering");
    }
}
