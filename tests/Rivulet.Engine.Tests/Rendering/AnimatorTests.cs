/*
 * Drives an Animator through scene frames of chosen lengths and checks the state names and
 * property values that result. Chest() supplies the controller for the trigger, condition and Play
 * tests, and Build() puts a controller on an object with a child called "Lid", the name that the
 * tracks of the "open" clip address. Triggers and parameters are acted on in the next scene.Frame,
 * whereas Play switches inside the call. The remaining tests make their own controllers for
 * layers, unscaled time and loading from JSON.
 */
using System.Numerics;
using Rivulet.Engine.Rendering;
using Rivulet.Engine.UI;
using Rivulet.Engine.Tests.Content;

namespace Rivulet.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>A chest: idles, pops (scale up and back, once) on "Pop", opens its lid (held) on "Open" when it is unlocked.</summary>
    private static AnimatorController Chest() => new()
    {
        Clips =
        {
            new AnimationClip("pop").Add("", AnimatedProperty.Scale, new(0, 1), new(0.1f, 1.5f), new(0.2f, 1)),
            new AnimationClip("open").Add("Lid", AnimatedProperty.Rotation, new(0, 0), new(0.5f, 90, Ease.EaseOut))
                                     .Add("Lid", AnimatedProperty.Alpha, new(0, 1), new(0.5f, 0.5f)),
        },
        Layers =
        {
            new AnimatorLayer
            {
                // Idle has no clip, so while it is current the animated properties go back to
                // their rest values.
                DefaultState = "Idle",
                States = { new() { Name = "Idle" }, new() { Name = "Pop", Clip = "pop" }, new() { Name = "Open", Clip = "open", Wrap = StateWrap.Hold } },
                Transitions =
                {
                    new() { From = "Idle", To = "Pop", Trigger = "Pop" },
                    new() { To = "Open", Trigger = "Open", Conditions = { new AnimatorCondition("Unlocked", ConditionMode.True) } },
                },
            },
        },
    };

    /// <summary>
    /// Assigns the controller in the init callback and runs one frame, so a test receives an
    /// animator that is already in its default state with a first pose applied.
    /// </summary>
    private static (Scene, Animator, SceneObject lid) Build(AnimatorController controller)
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var chest = scene.CreateObject("Chest");
        var lid = scene.CreateObject("Lid", chest);
        // Red at full alpha lets a test see whether an alpha track leaves the other channels
        // alone.
        lid.AddComponent<SpriteRenderer>(s => s.Color = new Color(1, 0, 0, 1));
        var animator = chest.AddComponent<Animator>(a => a.Controller = controller);
        scene.Frame(1 / 60f);
        return (scene, animator, lid);
    }

    [Fact]
    public void A_trigger_plays_its_state_once_then_the_layer_returns_to_default_and_the_property_to_rest()
    {
        var (scene, animator, _) = Build(Chest());
        Assert.Equal("Idle", animator.GetCurrentStateName());

        animator.SetTrigger("Pop");
        // The frame that takes the transition also moves the new state on by its whole step: 0.05
        // s is halfway to the key at 0.1, so the scale is 1 + 0.5 * 0.5 = 1.25.
        scene.Frame(0.05f);
        Assert.Equal("Pop", animator.GetCurrentStateName());
        // Taking the transition uses the trigger up.
        Assert.False(animator.IsTriggerSet("Pop"));
        Assert.Equal(1.25f, animator.Transform.LocalScale.X, 3);
        Assert.Equal(1.25f, animator.Transform.LocalScale.Y, 3);

        scene.Frame(0.05f);
        Assert.Equal(1.5f, animator.Transform.LocalScale.X, 3);
        // Time in the state reaches 0.25 s, past the clip's end at 0.2 s, so the state finishes
        // and the layer falls back to Idle.
        scene.Frame(0.15f);
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);

        animator.SetTrigger("Pop");
        // Withdrawn before a frame could act on it, so no transition follows.
        animator.ResetTrigger("Pop");
        scene.Frame(0.05f);
        Assert.Equal("Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void Conditions_gate_a_trigger_which_waits_until_they_hold_and_a_held_state_stays_on_its_last_frame()
    {
        var (scene, animator, lid) = Build(Chest());
        animator.SetTrigger("Open");
        scene.Frame(0.1f);
        // "Unlocked" has not been set and does not pass as true. The trigger stays pending instead
        // of being lost, so setting the bool is enough to open the lid further down.
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.True(animator.IsTriggerSet("Open"));

        animator.SetBool("Unlocked", true);
        // One second in all, twice the length of the clip, so Hold is checked well past the last
        // key.
        for (int i = 0; i < 60; i++) scene.Frame(1 / 60f);
        Assert.Equal("Open", animator.GetCurrentStateName());
        Assert.Equal(90f, lid.Transform.LocalRotation, 3);
        var color = lid.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(new Color(1, 0, 0, 0.5f), color);
    }

    [Fact]
    public void A_second_layer_blends_over_the_first_by_its_weight()
    {
        // Each clip has a single key, so its value is constant and the blend does not depend on
        // time. The layers name no default state, and their one state plays all the same.
        var controller = new AnimatorController
        {
            Clips =
            {
                new AnimationClip("left").Add("", AnimatedProperty.PositionX, new Keyframe(0, 10)),
                new AnimationClip("right").Add("", AnimatedProperty.PositionX, new Keyframe(0, 20)),
            },
            Layers =
            {
                new AnimatorLayer { Name = "Base", States = { new() { Name = "L", Clip = "left", Wrap = StateWrap.Loop } } },
                new AnimatorLayer { Name = "Over", Weight = 0.5f, States = { new() { Name = "R", Clip = "right", Wrap = StateWrap.Loop } } },
            },
        };
        var (scene, animator, _) = Build(controller);
        // The blend is 10 + (20 - 10) * 0.5 = 15, already applied by the frame in Build().
        Assert.Equal(15f, animator.Transform.LocalPosition.X, 3);

        animator.SetLayerWeight(animator.GetLayerIndex("Over"), 0);
        scene.Frame(1 / 60f);
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 3);
        // Index 1 is "Over", the second layer in the list; at full weight it hides the base layer.
        animator.SetLayerWeight(1, 1);
        scene.Frame(1 / 60f);
        Assert.Equal(20f, animator.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Unscaled_animators_move_over_a_paused_game_and_ui_positions_are_anchored_positions()
    {
        var controller = new AnimatorController
        {
            Clips = { new AnimationClip("slide").Add("", AnimatedProperty.PositionY, new(0, 0), new(1, 100)) },
            Layers = { new AnimatorLayer { States = { new() { Name = "Slide", Clip = "slide", Wrap = StateWrap.Hold } } } },
        };
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var panel = scene.CreateObject("Panel");
        var rect = panel.AddComponent<UIRect>();
        var game = panel.AddComponent<Animator>(a => a.Controller = controller);
        // Shares its controller with the paused animator, so the update mode is what separates the
        // two results.
        var ui = scene.CreateObject("Popup").AddComponent<Animator>(a => { a.Controller = controller; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        // The rect is added after the animator, which therefore cannot count on finding it at the
        // moment it is itself added.
        ui.SceneObject.AddComponent<UIRect>();
        scene.Time.TimeScale = 0;
        // Half a second is half of the slide from 0 to 100, so the unscaled animator ends near 50
        // while the scaled one stays at time 0.
        scene.Run(0.5f);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 3);
        Assert.Equal(50f, ui.GetComponent<UIRect>()!.AnchoredPosition.Y, 1);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y);
        // A time scale of 0 stops the clip but not the entry into the layer's state.
        Assert.Equal("Slide", game.GetCurrentStateName());
    }

    [Fact]
    public void Play_switches_at_once_and_unknown_states_or_broken_controllers_are_refused_with_a_log_line()
    {
        var (scene, animator, _) = Build(Chest());
        var lines = new List<string>();
        using (Log.AddSink(l => { lock (lines) lines.Add(l); }))
        {
            // No frame runs between Play and the check of the name.
            Assert.True(animator.Play("Pop"));
            Assert.Equal("Pop", animator.GetCurrentStateName());
            Assert.False(animator.Play("Dance"));
            Assert.Equal("Pop", animator.GetCurrentStateName());

            var broken = Chest();
            // Names a clip the controller does not contain. That one fault makes the whole
            // controller unusable: the state name turns empty instead of falling back to Idle.
            broken.Layers[0].States.Add(new AnimatorState { Name = "Shake", Clip = "shake" });
            animator.Controller = broken;
            scene.Frame(1 / 60f);
            Assert.Equal("", animator.GetCurrentStateName());
        }
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains("Chest") && l.Contains("no state 'Dance'"));
            Assert.Contains(lines, l => l.Contains("Chest") && l.Contains("clip 'shake'"));
        }
    }

    [Fact]
    public void A_controller_reads_from_a_data_file_and_a_broken_one_names_its_fault()
    {
        using var folder = new ContentFolder();
        folder.Write("Anim/pulse.json", """
            {
              "Clips": [ { "Name": "pulse", "Tracks": [ { "Property": "Scale", "Keys": [ { "Time": 0, "Value": 1, "Ease": "EaseInOut" }, { "Time": 0.5, "Value": 1.2 }, { "Time": 1, "Value": 1 } ] } ] } ],
              "Layers": [ { "DefaultState": "Pulse", "States": [ { "Name": "Pulse", "Clip": "pulse", "Wrap": "Loop" } ] } ]
            }
            """);
        // The transition leads to "B", and no such state is listed.
        folder.Write("Anim/broken.json", """{ "Layers": [ { "States": [ { "Name": "A" } ], "Transitions": [ { "To": "B", "Trigger": "Go" } ] } ] }""");
        Assert.True(AnimatorController.TryLoad(folder.Library, "Anim/pulse", out var controller, out var error), error?.ToString());
        // A second load of the same path hands back the same object, so a change made to it would
        // show for both holders.
        Assert.True(AnimatorController.TryLoad(folder.Library, "Anim/pulse", out var again, out _));
        Assert.Same(controller, again);

        var scene = new Scene { ThrowOnCallbackErrors = true };
        var animator = scene.CreateObject("Coin").AddComponent<Animator>(a => a.Controller = controller);
        for (int i = 0; i < 30; i++) scene.Frame(0.25f / 30); // a quarter second: halfway up, eased
        // 0.25 s is the middle of the first segment, where the ease gives one half: 1 + 0.2 * 0.5
        // = 1.1.
        Assert.Equal(1.1f, animator.Transform.LocalScale.X, 2);

        Assert.False(AnimatorController.TryLoad(folder.Library, "Anim/broken", out _, out var broken));
        // The path was given without its extension, but the error names the actual file.
        Assert.Contains("Anim/broken.json", broken!.ToString());
        Assert.Contains("goes to 'B'", broken.ToString());
    }
}
