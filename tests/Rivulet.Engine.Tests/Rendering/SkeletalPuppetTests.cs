/*
 * Plays animations on a SkeletalPuppet in fixed steps and checks bone positions, slot contents,
 * queueing, crossfades and rig loading. Puppet() builds a scene around the small rig from TestRigs
 * with mixing turned off, Run() advances it by whole steps, and Capture() collects log lines for
 * the tests of refused names and unreadable rigs. Expected poses depend on the key times in that
 * rig, so changing it means working out the numbers here again. The JSON tests use FishJson and
 * short inline rigs instead.
 */
using System.Numerics;
using Rivulet.Engine.Rendering;
using Rivulet.Engine.Tests.Content;

namespace Rivulet.Engine.Tests.Rendering;

public class SkeletalPuppetTests
{
    private const float Step = 0.125f; // exact in binary, so track times land on key times exactly

    /// <summary>
    /// init runs last, so a test can override the zero mix duration. With no mixing, a pose comes
    /// from the current animation alone and can be worked out exactly.
    /// </summary>
    private static (Scene, SkeletalPuppet) Puppet(Action<SkeletalPuppet>? init = null)
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var puppet = scene.CreateObject("Fish").AddComponent<SkeletalPuppet>(p => { p.MixDuration = 0; p.Rig = TestRigs.Tiny(); init?.Invoke(p); });
        return (scene, puppet);
    }

    /// <summary>
    /// Rounds to a whole number of steps, so pass multiples of 0.125; 0.2 s, for example, would run
    /// two steps and advance 0.25 s.
    /// </summary>
    private static void Run(Scene scene, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++) scene.Frame(Step);
    }

    /// <summary>
    /// The caller must dispose the sink to stop collecting, and should lock the returned list when
    /// reading it, as the sink does when adding.
    /// </summary>
    private static List<string> Capture(out IDisposable sink)
    {
        var lines = new List<string>();
        sink = Log.AddSink(l => { lock (lines) lines.Add(l); });
        return lines;
    }

    [Fact]
    public void Bone_transforms_compose_down_the_chain_and_through_the_object()
    {
        var (scene, puppet) = Puppet();
        puppet.Transform.Position = new Vector3(5, 0, 0);
        puppet.SetAnimation("wave", false);
        Run(scene, 0.5f);
        // At 45 degrees the unit from bone 1 to bone 2 splits into sqrt(0.5) on each axis. Bone 1
        // sits at x = 6, one unit from the object at 5, which gives (6 + h, h).
        float h = MathF.Sqrt(0.5f);
        Assert.Equal(new Vector2(6 + h, h), puppet.GetBoneWorldPosition(2), new VecEq());
        Assert.Equal(45f, puppet.GetBoneWorldRotation(2), 2);

        Run(scene, 1f); // a one-shot stays on its last frame
        // The bend is now the full 90 degrees, so bone 2 stands straight above bone 1.
        Assert.Equal(new Vector2(6, 1), puppet.GetBoneWorldPosition(2), new VecEq());

        puppet.Transform.Rotation = 90;
        puppet.Transform.LocalScale = new Vector3(2, 2, 1);
        // Within the puppet bone 2 is at (1, 1). Scaling by 2 gives (2, 2), turning by 90 degrees
        // gives (-2, 2), and adding the object's x of 5 gives (3, 2). No frame runs in between, so
        // the getter uses the object's present transform.
        Assert.Equal(new Vector2(3, 2), puppet.GetBoneWorldPosition(2), new VecEq());
        // The bone matrices stay in the puppet's own space; the object's position, rotation and
        // scale are not part of them.
        Assert.Equal(new Vector2(1, 1), Vector2.Transform(Vector2.Zero, puppet.BoneMatrices[2]), new VecEq());
    }

    [Fact]
    public void Queued_animations_follow_the_end_of_the_one_before_plus_their_delay()
    {
        var (scene, puppet) = Puppet();
        var completed = new List<string>();
        puppet.AnimationCompleted.AddListener(completed.Add);
        puppet.SetAnimation("jump", false);
        // The delay counts from the end of "jump" at 1 s, so "wave" is due at 1.5 s.
        puppet.AddAnimation("wave", true, delay: 0.5f);

        Run(scene, 0.875f);
        Assert.Equal("jump", puppet.CurrentAnimation);
        Assert.Empty(completed);
        // Reaches exactly 1 s, where completion is announced although the next animation is not
        // yet due.
        Run(scene, 0.125f);
        Assert.Equal(["jump"], completed);
        Run(scene, 0.25f);
        Assert.Equal("jump", puppet.CurrentAnimation);
        // During the delay the finished animation stays current, so IsComplete is what tells that
        // it has ended.
        Assert.True(puppet.IsComplete);
        Run(scene, 0.25f);
        Assert.Equal("wave", puppet.CurrentAnimation);
        Assert.True(puppet.CurrentLoop);
        Assert.Equal(0, puppet.QueuedCount);
        Run(scene, 0.875f);
        Assert.Equal(["jump"], completed);
        Run(scene, 0.125f);
        Assert.Equal(["jump", "wave"], completed); // a loop completes every time round

        // Queued behind a loop: it takes over where the loop it is in ends.
        Run(scene, 0.25f);
        puppet.AddAnimation("jump", false);
        // The loop was 0.25 s in when "jump" was queued, so this reaches 0.875 s, one step short
        // of the loop's end.
        Run(scene, 0.625f);
        Assert.Equal("wave", puppet.CurrentAnimation);
        Run(scene, 0.125f);
        Assert.Equal("jump", puppet.CurrentAnimation);

        // With the track empty, a queued animation waits out its delay.
        puppet.ClearTrack();
        puppet.AddAnimation("wave", false, delay: 0.25f);
        // Queueing on an empty track does not start anything by itself; the name stays empty until
        // the delay has passed.
        Assert.Equal("", puppet.CurrentAnimation);
        Run(scene, 0.25f);
        Assert.Equal("wave", puppet.CurrentAnimation);
    }

    [Fact]
    public void Skins_change_attachments_and_colours_an_unknown_skin_keeps_the_current_one_and_animations_switch_slots_over_the_skin()
    {
        var (scene, puppet) = Puppet();
        // Nothing has been played and no frame has run, so this is the rig's own starting
        // attachment.
        Assert.Equal("cap", puppet.SlotPoses[2].Attachment?.Name);

        // A skin shows in the slot poses at once, without a frame in between.
        Assert.True(puppet.SetSkin("red"));
        Assert.Equal(Color.Red, puppet.SlotPoses[0].Color);
        Assert.Equal("crown", puppet.SlotPoses[2].Attachment?.Name);
        Assert.Equal(Color.Yellow, puppet.SlotPoses[2].Color); // the attachment's own colour, times the slot's

        var lines = Capture(out var sink);
        // A refused skin returns false and leaves both the name and the colours as they were.
        using (sink) Assert.False(puppet.SetSkin("blue"));
        Assert.Equal("red", puppet.SkinName);
        Assert.Equal(Color.Red, puppet.SlotPoses[0].Color);
        lock (lines) Assert.Contains(lines, l => l.Contains("no skin 'blue'") && l.Contains("Fish"));

        puppet.SetAnimation("jump", false);
        Run(scene, 0.125f);
        Assert.Equal("crown", puppet.SlotPoses[2].Attachment?.Name); // before the first key: the skin's
        Run(scene, 0.25f);
        // At 0.375 s a key of "jump" has emptied the slot, and that wins over the skin's crown.
        Assert.Null(puppet.SlotPoses[2].Attachment);
        Run(scene, 0.5f);
        // By 0.875 s a later key shows "cap" by name, again in place of the skin's choice.
        Assert.Equal("cap", puppet.SlotPoses[2].Attachment?.Name);

        // Changing skin starts from the rig and not from the skin before it: the red of slot 0 is
        // gone afterwards, and slot 2 shows nothing.
        Assert.True(puppet.SetSkin("bare"));
        puppet.SetAnimation("idle", true);
        Run(scene, 0.125f);
        Assert.Null(puppet.SlotPoses[2].Attachment);
        Assert.Equal(Color.White, puppet.SlotPoses[0].Color);
    }

    [Fact]
    public void A_new_animation_crossfades_from_the_old_pose_over_the_mix_duration()
    {
        // Overrides the zero set by the helper, so the change from "wave" to "idle" is spread over
        // four steps.
        var (scene, puppet) = Puppet(p => p.MixDuration = 0.5f);
        puppet.SetAnimation("wave", false);
        Run(scene, 1f);
        Assert.Equal(90f, puppet.GetBoneWorldRotation(1), 2);
        puppet.SetAnimation("idle", true);
        // Halfway through the mix the bone is midway between the old 90 and the new 0 degrees,
        // which is 45.
        Run(scene, 0.25f);
        Assert.Equal(45f, puppet.GetBoneWorldRotation(1), 2);
        Run(scene, 0.25f);
        Assert.Equal(0f, puppet.GetBoneWorldRotation(1), 2);
    }

    [Fact]
    public void Unknown_animations_are_refused_and_copies_pose_on_their_own()
    {
        var (scene, puppet) = Puppet();
        puppet.SetAnimation("wave", true);
        var lines = Capture(out var sink);
        using (sink)
        {
            Assert.False(puppet.SetAnimation("fly", true));
            // Queueing checks the name when it is called, not when the animation would come due.
            Assert.False(puppet.AddAnimation("swim", true));
        }
        Assert.Equal("wave", puppet.CurrentAnimation);
        lock (lines) Assert.Contains(lines, l => l.Contains("no animation 'fly'"));

        puppet.SetSkin("red");
        // A copy shares the rig object and takes over the chosen skin, but starts with no
        // animation even though the source is playing one.
        var copy = scene.Instantiate(puppet.SceneObject).GetComponent<SkeletalPuppet>()!;
        Assert.Same(puppet.Rig, copy.Rig);
        Assert.Equal("red", copy.SkinName);
        Assert.Equal("", copy.CurrentAnimation);
        copy.SetAnimation("jump", false);
        // Both puppets advance in the same frames. "jump" lifts the root of the copy by 2, while
        // the source keeps its root at 0 and is 45 degrees into its own "wave".
        Run(scene, 0.5f);
        Assert.Equal(2f, copy.GetBoneWorldPosition(0).Y, 3);
        Assert.Equal(0f, puppet.GetBoneWorldPosition(0).Y, 3);
        Assert.Equal(45f, puppet.GetBoneWorldRotation(1), 2);
    }

    /// <summary>
    /// Serves both the parsing and the loading test. "root" is listed before "tail" because a
    /// parent has to come before its children, and the "gold" skin gives "body" a colour but no
    /// attachment.
    /// </summary>
    private const string FishJson = """
        {
          "Name": "fish",
          "Bones": [ { "Name": "root" }, { "Name": "tail", "Parent": "root", "Position": [-1, 0], "Rotation": 10 } ],
          "Slots": [
            { "Name": "body", "Bone": "root", "Attachment": "oval", "Color": "#FFFFFF",
              "Attachments": [ { "Name": "oval", "Shape": "Ellipse", "Size": [2, 1], "Color": "#3FA9F5" } ] },
            { "Name": "fin", "Bone": "tail", "Attachment": "fin",
              "Attachments": [ { "Name": "fin", "Shape": "Polygon", "Points": [[0, 0], [-1, 0.5], [-1, -0.5]] } ] }
          ],
          "Skins": [ { "Name": "gold", "Slots": [ { "Slot": "body", "Color": "#FFD700" } ] } ],
          "Animations": [
            { "Name": "swim", "Bones": [ { "Bone": "tail", "Rotate": [ { "Time": 0, "Angle": -20, "Curve": "EaseInOut" }, { "Time": 0.5, "Angle": 20 } ] } ] }
          ]
        }
        """;

    [Fact]
    public void A_rig_reads_from_json_and_loads_once_per_content_library()
    {
        Assert.True(PuppetRig.TryParse(FishJson, out var rig, out var error), error);
        Assert.Equal(2, rig!.Bones.Count);
        Assert.Equal(Color.FromBytes(0xFF, 0xD7, 0x00), rig.FindSkin("gold")!.Slots[0].Color);
        // An attachment the skin leaves out stays null in the rig, so a skin can recolour a slot
        // without naming what it shows.
        Assert.Null(rig.FindSkin("gold")!.Slots[0].Attachment);
        // No length is written in the JSON; it follows from the last key, at 0.5 s.
        Assert.Equal(0.5f, rig.FindAnimation("swim")!.Length);
        Assert.Equal(Ease.EaseInOut, rig.Animations[0].Bones[0].Rotate[0].Curve);

        using var folder = new ContentFolder();
        folder.Write("Rigs/fish.json", FishJson);
        // Valid JSON whose slot refers to a bone that is not listed, so the refusal comes from
        // checking the rig and not from parsing.
        folder.Write("Rigs/bad.json", """{ "Bones": [ { "Name": "root" } ], "Slots": [ { "Name": "s", "Bone": "spine" } ] }""");
        Assert.True(PuppetRig.TryLoad(folder.Library, "Rigs/fish", out var first, out _));
        Assert.True(PuppetRig.TryLoad(folder.Library, "Rigs/fish", out var second, out _));
        // The library holds on to a loaded rig, so puppets using the same path share one object.
        Assert.Same(first, second);
        Assert.False(PuppetRig.TryLoad(folder.Library, "Rigs/bad", out _, out var bad));
        Assert.Contains("Rigs/bad.json", bad!.ToString());
        Assert.Contains("bone 'spine'", bad.ToString());
        Assert.False(PuppetRig.TryLoad(folder.Library, "Rigs/none", out _, out _));
    }

    /// <summary>
    /// Each row pairs a faulty rig with a fragment the error must contain, either the place, such
    /// as Slots[0], or the reason. The faults range from cut-off JSON and a misspelt property name
    /// to broken references and keys out of time order, so rewording an error message can fail a
    /// row here.
    /// </summary>
    [Theory]
    [InlineData("""{ "Bones": [] }""", "at least one bone")]
    [InlineData("""{ "Bones": [ { "Name": "a", "Parent": "zz" } ] }""", "Bones[0]: bone 'a' has parent 'zz'")]
    [InlineData("""{ "Bones": [ { "Name": "a", "Parent": "b" }, { "Name": "b" } ] }""", "list parents first")]
    [InlineData("""{ "Bones": [ { "Name": "a" } ], "Slots": [ { "Name": "s", "Bone": "a", "Attachment": "x" } ] }""", "Slots[0]: slot 's' shows attachment 'x'")]
    [InlineData("""{ "Bones": [ { "Name": "a" } ], "Slots": [ { "Name": "s", "Bone": "a", "Attachments": [ { "Name": "p", "Shape": "Polygon" } ] } ] }""", "needs at least 3 points")]
    [InlineData("""{ "Bones": [ { "Name": "a" } ], "Slots": [ { "Name": "s", "Bone": "a" } ], "Skins": [ { "Name": "k", "Slots": [ { "Slot": "s", "Attachment": "hat" } ] } ] }""", "Skins[0].Slots[0]")]
    [InlineData("""{ "Bones": [ { "Name": "a" } ], "Animations": [ { "Name": "m", "Bones": [ { "Bone": "a", "Rotate": [ { "Time": 1 }, { "Time": 0.5 } ] } ] } ] }""", "Animations[0].Bones[0].Rotate: keys must be in time order")]
    [InlineData("""{ "Bones": [ { "Name": "a" } ], "Animations": [ { "Name": "m", "Slots": [ { "Slot": "eye" } ] } ] }""", "slot 'eye'")]
    [InlineData("""{ "Bnoes": [] }""", "Bnoes")]
    [InlineData("""{ "Bones": [ { "Name": "a" } ], "Slots": [ { "Name": "s", "Bone": "a", "Color": "red" } ] }""", "$.Slots[0].Color: expected a colour")]
    [InlineData("""{ "Bones": [ { "Name": "a" } ], "Slots": [ { "Name": "s", "Bone": "a", "Attachments": [ { "Shape": "Star" } ] } ] }""", "Shape")]
    [InlineData("""{ "Bones": [ { "Name": "a" } """, "line")]
    public void A_bad_rig_is_refused_with_where_and_what(string json, string expected)
    {
        Assert.False(PuppetRig.TryParse(json, out var rig, out var error));
        Assert.Null(rig);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_puppet_whose_rig_cannot_be_read_logs_and_stays_empty()
    {
        // The random part ensures that no file matches and that the log line found at the end
        // belongs to this test.
        string path = "Rigs/missing-" + Guid.NewGuid().ToString("N");
        var lines = Capture(out var sink);
        var scene = new Scene { ThrowOnCallbackErrors = true };
        SkeletalPuppet puppet;
        using (sink)
        {
            puppet = scene.CreateObject("Crab").AddComponent<SkeletalPuppet>(p => { p.RigPath = path; p.DefaultAnimation = "walk"; });
            // The frame passes without an exception, even though callback errors are set to throw:
            // an unreadable rig is logged and the default animation does not start.
            scene.Frame(1 / 60f);
            Assert.False(puppet.SetAnimation("walk", true));
        }
        Assert.Null(puppet.Rig);
        Assert.Equal(0, puppet.BoneCount);
        lock (lines) Assert.Contains(lines, l => l.Contains(path));
    }

    [Fact]
    public void A_playing_puppet_with_a_queue_and_an_animator_allocate_nothing()
    {
        // The skin is chosen inside the init callback, and mixing is on so that the crossfade is
        // part of what gets measured.
        var (scene, puppet) = Puppet(p => { p.MixDuration = 0.2f; p.SetSkin("red"); });
        var completions = 0;
        puppet.AnimationCompleted.AddListener(_ => completions++);
        // The animator moves the same object that carries the puppet, so both components do their
        // work in the measured frames.
        var animator = puppet.SceneObject.AddComponent<Animator>(a => a.Controller = new AnimatorController
        {
            Clips = { new AnimationClip("bob").Add("", AnimatedProperty.PositionY, new(0, 0), new(0.5f, 1, Ease.EaseInOut), new(1, 0)) },
            Layers = { new AnimatorLayer { States = { new() { Name = "Bob", Clip = "bob", Wrap = StateWrap.Loop } } } },
        });
        // One round lasts 75 / 60 = 1.25 s. "jump" ends at 1 s and "wave" takes over at 1.1 s, so
        // a queue change and the start of a mix fall inside a round, while "idle" is still waiting
        // when the next round begins.
        void Second()
        {
            puppet.SetAnimation("jump", false);
            puppet.AddAnimation("wave", false, 0.1f);
            puppet.AddAnimation("idle", true);
            // No transition listens for this trigger; setting it again and again must not allocate
            // either.
            animator.SetTrigger("unused");
            for (int i = 0; i < 75; i++) scene.Frame(1 / 60f);
        }
        // Three rounds first, so that one-time allocations, such as buffers growing to their
        // working size, are over before counting starts.
        for (int i = 0; i < 3; i++) Second();
        // Counts bytes for this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Second();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the rounds really played: eight of them ran, and "jump" finishes in each.
        Assert.True(completions >= 5);
        Assert.Equal("red", puppet.SkinName); // set before the puppet woke, and kept
    }
}
