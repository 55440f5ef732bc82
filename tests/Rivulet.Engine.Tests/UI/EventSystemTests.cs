/*
 * Checks which UI element receives the pointer and what a press, drag or release then does to
 * buttons, scroll views, toggles and sliders. Each test builds its own UIScene, places elements by
 * centre and size in canvas units, and drives the pointer through that helper. Clicks are appended
 * to a shared list by button name, so each assertion on it covers the whole history of the test,
 * including taps that should have added nothing. Many steps undo the previous setting first, so
 * that one cause is tested at a time.
 */
using System.Numerics;
using Rivulet.Engine.Physics;
using Rivulet.Engine.UI;

namespace Rivulet.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// A button of size Box centred at At spans x from 350 to 650 and y from 400 to 600; the hit
    /// positions in the tests rely on these edges.
    /// </summary>
    private static readonly Vector2 At = new(500, 500);
    private static readonly Vector2 Box = new(300, 200);

    [Fact]
    public void The_topmost_graphic_takes_the_press_later_siblings_children_and_higher_canvases_on_top()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        ui.Button("Under", null, At, Box, clicks);
        var over = ui.Button("Over", null, At + new Vector2(50, 0), Box, clicks);
        // A child's position counts from its parent's lower left corner, so (150, 100) is the
        // middle of a 300 by 200 button.
        var icon = ui.Rect("Icon", over.SceneObject, new Vector2(150, 100), new Vector2(40, 40)); // centred on the button

        ui.Tap(At);
        Assert.Equal(["Over"], clicks);
        // The icon covers x from 530 to 570. A ray at 550 meets the child first, while one at 500
        // misses it and meets the button's own image.
        Assert.Same(icon.GetComponent<UIImage>(), ui.Events.Raycast(ui.Screen(At + new Vector2(50, 0))));
        Assert.Same(over.GetComponent<UIImage>(), ui.Events.Raycast(ui.Screen(At)));
        // At x = 380 only the lower button is hit, since the upper one starts at 400.
        ui.Tap(At - new Vector2(120, 0)); // only the lower one reaches here
        Assert.Equal(["Over", "Under"], clicks);

        // A canvas with a higher sort order is on top even though it was made first... or later.
        var popup = ui.Scene.CreateObject("Popup").AddComponent<Canvas>(c => c.SortOrder = 10);
        ui.Button("Popup Button", popup.SceneObject, At, Box, clicks);
        // Sort order outranks creation order: 20 puts the main canvas above the popup's 10, and 0
        // puts it below again.
        ui.Canvas.SortOrder = 20;
        ui.Tap(At);
        Assert.Equal(["Over", "Under", "Over"], clicks);
        ui.Canvas.SortOrder = 0;
        ui.Tap(At);
        Assert.Equal(["Over", "Under", "Over", "Popup Button"], clicks);
    }

    [Fact]
    public void Canvas_groups_and_inactive_objects_decide_who_catches_the_pointer()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        ui.Button("Back", null, At, Box, clicks);
        // Without an image the panel itself is no target, so only its button can stand between the
        // pointer and the one behind.
        var panel = ui.Rect("Panel", null, At, new Vector2(600, 600), image: false);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var front = ui.Button("Front", panel.SceneObject, new Vector2(300, 300), Box, clicks);

        group.BlocksRaycasts = false; // a hidden panel: the pointer goes through to what is under it
        ui.Tap(At);
        Assert.Equal(["Back"], clicks);

        group.BlocksRaycasts = true;
        group.Interactable = false; // a panel still fading in: it catches the press but nothing clicks
        // The list must not grow at all: a click on the back button would mean the disabled panel
        // had let the press through.
        ui.Tap(At);
        Assert.Equal(["Back"], clicks);
        Assert.False(front.IsInteractable());

        group.Interactable = true;
        // Turning off the target on the image alone lets the press fall through, although the
        // button and its group are still interactable.
        front.GetComponent<UIImage>()!.RaycastTarget = false;
        ui.Tap(At);
        Assert.Equal(["Back", "Back"], clicks);

        front.GetComponent<UIImage>()!.RaycastTarget = true;
        panel.SceneObject.SetActive(false);
        ui.Tap(At);
        panel.SceneObject.SetActive(true);
        ui.Tap(At);
        Assert.Equal(["Back", "Back", "Back", "Front"], clicks);
    }

    [Fact]
    public void A_click_needs_the_release_on_the_same_control_and_the_press_shows_feedback()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        var play = ui.Button("Play", null, At, Box, clicks);
        ui.Button("Shop", null, At + new Vector2(0, 400), Box, clicks);

        ui.Press(At);
        // The feedback scale is eased over time, so the test waits before comparing it with
        // PressedScale.
        ui.Run(0.2f);
        Assert.True(play.IsPressed);
        Assert.Equal(play.PressedScale, play.GetComponent<UIRect>()!.FeedbackScale, 3);
        Assert.Equal(play.PressedColor, play.GetComponent<UIImage>()!.Tint);
        ui.MoveTo(At + new Vector2(0, 400)); // slid off onto another button: no scroll view, so still a press
        // Releasing over the other button clicks neither one: the first lost the pointer and the
        // second never had the press.
        ui.Release();
        Assert.Empty(clicks);
        Assert.False(play.IsPressed);
        ui.Run(0.2f);
        Assert.Equal(1f, play.GetComponent<UIRect>()!.FeedbackScale);
    }

    [Fact]
    public void A_press_that_drags_past_the_threshold_scrolls_instead_of_clicking()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        var view = ui.Rect("List", null, new Vector2(540, 960), new Vector2(800, 800));
        var scroll = view.SceneObject.AddComponent<UIScrollView>();
        var content = ui.Scene.CreateObject("Content", view.SceneObject).AddComponent<UIRect>(r =>
        {
            // Anchored to the view's top edge with a pivot at its own top, the content is as wide
            // as the view and 2000 high, so it hangs from y = 1360 down to -640.
            r.AnchorMin = new Vector2(0, 1); r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.5f, 1); r.SizeDelta = new Vector2(0, 2000);
        });
        scroll.Content = content;
        // The item's centre lies at y = -640 + 1800 = 1160, inside the view's range of 560 to
        // 1360.
        var item = ui.Button("Item", content.SceneObject, new Vector2(400, 1800), Box, clicks); // near the top of the content
        var itemAt = item.GetComponent<UIRect>()!.CanvasRect.Min + Box / 2;

        ui.Drag(itemAt, itemAt + new Vector2(0, 8), steps: 2);
        Assert.Equal(["Item"], clicks); // a wobble under the threshold is still a tap

        // The pointer rests for 20 frames before the release, and the content must end up moved by
        // the drag distance, 150, to the nearest whole unit.
        ui.Drag(itemAt, itemAt + new Vector2(0, 150), steps: 5, holdFrames: 20);
        Assert.Equal(["Item"], clicks);
        Assert.False(item.IsPressed);
        Assert.Equal(150f, content.AnchoredPosition.Y, 0);

        // Content scrolled out of the view cannot be hit through the view's edge.
        content.AnchoredPosition = new Vector2(0, 1100);
        var below = item.GetComponent<UIRect>()!.CanvasRect;
        // Moving the content by 1100 lifts the item's lower edge from 1060 to 2160, past the
        // view's top edge at 1360.
        Assert.True(below.Min.Y > 960 + 400);
        Assert.Null(ui.Events.Raycast(ui.Screen(below.Min + Box / 2)));
    }

    /// <summary>
    /// Counts presses delivered to a world object, which shows whether the UI kept a press to
    /// itself.
    /// </summary>
    private sealed class Tappable : Component
    {
        public int Downs;
        protected internal override void OnPointerDown() => Downs++;
    }

    [Fact]
    public void The_scene_knows_when_the_pointer_is_over_ui_and_the_world_under_it_gets_nothing()
    {
        var ui = new UIScene();
        var cam = ui.Scene.CreateObject("Camera").AddComponent<Camera>();
        var block = ui.Scene.CreateObject("Block");
        block.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(20, 20)); // under the whole screen
        var tappable = block.AddComponent<Tappable>();
        ui.Rect("Hud", null, At, Box);

        ui.MoveTo(At);
        Assert.True(ui.Scene.PointerOverUI);
        ui.Tap(At);
        Assert.Equal(0, tappable.Downs);

        // This point is outside the Hud rectangle, so the press should go on to the block.
        ui.MoveTo(new Vector2(900, 1500));
        Assert.False(ui.Scene.PointerOverUI);
        Assert.False(ui.Events.IsPointerOverUI);
        ui.Tap(new Vector2(900, 1500));
        Assert.Equal(1, tappable.Downs);
        Assert.NotNull(cam);

        // Disabling the event system clears the scene's UIInput, so a tap on the Hud now reaches
        // the block and the count rises to 2.
        ui.Events.Enabled = false;
        Assert.Null(ui.Scene.UIInput);
        ui.Tap(At);
        Assert.Equal(2, tappable.Downs);
    }

    /// <summary>
    /// Clicking from code obeys the rules of a real pointer. Each refusal is set up alone, by
    /// interactability, by blocked raycasts or by an inactive parent, and the list ends with only
    /// the first click.
    /// </summary>
    [Fact]
    public void Buttons_are_found_and_clicked_by_name_when_a_player_could_click_them()
    {
        var ui = new UIScene();
        var clicks = new List<string>();
        var panel = ui.Rect("Settings", null, At, new Vector2(600, 600), image: false);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var close = ui.Button("Close", panel.SceneObject, new Vector2(300, 300), Box, clicks);
        Assert.Same(close, ui.Events.FindButton("Close"));

        Assert.True(ui.Events.Click("Close"));
        close.Interactable = false;
        Assert.False(ui.Events.Click(close));
        close.Interactable = true;
        group.BlocksRaycasts = false;
        Assert.False(ui.Events.Click(close));
        group.BlocksRaycasts = true;
        panel.SceneObject.SetActive(false);
        Assert.Null(ui.Events.FindButton("Close"));
        Assert.False(ui.Events.Click("Close"));
        Assert.Equal(["Close"], clicks);
    }

    [Fact]
    public void Toggles_flip_on_a_click_and_sliders_follow_the_pointer()
    {
        var ui = new UIScene();
        var toggle = ui.Rect("Music", null, new Vector2(200, 200), new Vector2(100, 100)).SceneObject.AddComponent<UIToggle>();
        var check = ui.Rect("Check", toggle.SceneObject, new Vector2(50, 50), new Vector2(60, 60)).SceneObject;
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);
        // A frame runs so that the checkmark takes on the toggle's initial off state before it is
        // read.
        ui.Frame();
        Assert.False(check.ActiveSelf);
        ui.Tap(new Vector2(200, 200));
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        // The silent setter changes the state without raising the event, so the list still holds
        // only the value from the tap.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([true], changes);

        var slider = ui.Rect("Volume", null, new Vector2(540, 600), new Vector2(400, 40)).SceneObject.AddComponent<UISlider>(s => { s.MinValue = 0; s.MaxValue = 10; });
        var fill = ui.Rect("Fill", slider.SceneObject, new Vector2(200, 20), new Vector2(400, 40)).GetComponent<UIImage>()!;
        // The fill covers the whole slider and would otherwise be the topmost target for the
        // press.
        fill.RaycastTarget = false;
        slider.Fill = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // The slider is 400 wide and centred at 540, so it starts at x = 340; 100 / 400 of the
        // range 0 to 10 gives 2.5.
        ui.Press(new Vector2(340 + 100, 600)); // a quarter of the way along
        Assert.Equal(2.5f, slider.Value, 3);
        ui.MoveTo(new Vector2(340 + 300, 610));
        ui.MoveTo(new Vector2(340 + 500, 610)); // past the end: clamped
        ui.Release();
        Assert.Equal(10f, slider.Value, 3);
        Assert.Equal(1f, fill.FillAmount);
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        // The moves give 300 / 400 = 7.5 and then the clamped 10, and the rounded 3.6 gives 4.
        // Setting Value from code notifies too, while the release and the switch to whole numbers
        // add no entry.
        Assert.Equal([2.5f, 7.5f, 10f, 4f], values.Select(v => MathF.Round(v, 3)));
    }
}
