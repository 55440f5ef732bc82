/*
 * Drives UIScrollView with a simulated pointer, frame by frame, and checks where the content comes
 * to rest. UIScene turns canvas positions into pointer input and steps 1/60 s frames, so the
 * number of steps in a drag sets its speed and the hold frames let that speed die away before
 * release. The tests cover page snapping, free gliding, snapping to children and allocation while
 * scrolling.
 */
using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Engine.Tests.UI;

public class ScrollViewTests
{
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>A 1000-wide view over three pages of content, starting on the first.</summary>
    private static (UIScene, UIScrollView, UIRect content) Pages(ScrollSnap snap = ScrollSnap.Pages)
    {
        var ui = new UIScene();
        var view = ui.Rect("Shop", null, Centre, new Vector2(1000, 800));
        var scroll = view.SceneObject.AddComponent<UIScrollView>(s => { s.Axis = ScrollAxis.Horizontal; s.Snap = snap; });
        var content = ui.Scene.CreateObject("Pages", view.SceneObject).AddComponent<UIRect>(r =>
        {
            // The content hangs from the view's left edge and is three view widths long, so its X
            // offset is 0 on the first page, -1000 on the second and -2000 on the last.
            r.AnchorMin = Vector2.Zero; r.AnchorMax = new Vector2(0, 1); r.Pivot = new Vector2(0, 0.5f); r.SizeDelta = new Vector2(3000, 0);
        });
        scroll.Content = content;
        // One frame runs before the caller gets the view, so the scroll view has met its content
        // before a test reads the pages or drags.
        ui.Frame();
        return (ui, scroll, content);
    }

    [Fact]
    public void A_slow_drag_settles_on_the_nearest_page_and_a_flick_turns_one_page()
    {
        var (ui, scroll, content) = Pages();
        var pages = new List<int>();
        scroll.onPageChanged.AddListener(pages.Add);
        Assert.Equal(3, scroll.PageCount);
        Assert.Equal(0, scroll.CurrentPage);

        // The content stands at about -600, nearer to -1000 than to 0, and the 30 still frames
        // keep the release from counting as a flick.
        ui.Drag(Centre, Centre - new Vector2(600, 0), steps: 30, holdFrames: 30); // past halfway, then still
        ui.Run(1f);
        Assert.Equal(1, scroll.CurrentPage);
        Assert.Equal(-1000f, content.AnchoredPosition.X, 2);

        // At 50 units a frame this is a flick. By distance alone, -850 would settle back on page
        // 1, so the speed must decide, and the page changes at release, before the glide has run.
        ui.Drag(Centre, Centre + new Vector2(150, 0), steps: 3); // short but fast: back a page
        Assert.Equal(0, scroll.CurrentPage);
        ui.Run(1f);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);

        scroll.SnapTo(2);
        ui.Run(1f);
        Assert.Equal(-2000f, content.AnchoredPosition.X, 2);
        // An index past the end is held to the last page. Already being there, it raises no second
        // page event, so the list below ends with a single 2.
        scroll.SnapTo(9, animate: false);
        Assert.Equal(-2000f, content.AnchoredPosition.X, 2);
        Assert.Equal([1, 0, 2], pages);
    }

    [Fact]
    public void Without_snapping_it_glides_after_a_flick_and_springs_back_from_past_an_end()
    {
        var (ui, scroll, content) = Pages(ScrollSnap.None);
        ui.Drag(Centre, Centre + new Vector2(300, 0), steps: 10, holdFrames: 0);
        Assert.InRange(content.AnchoredPosition.X, 20f, 290f); // stretched, not followed all the way
        ui.Run(1f);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);

        ui.Drag(Centre, Centre - new Vector2(300, 0), steps: 5);
        float atRelease = content.AnchoredPosition.X;
        ui.Run(0.3f);
        Assert.True(content.AnchoredPosition.X < atRelease - 50, $"kept gliding: {atRelease} → {content.AnchoredPosition.X}");
        ui.Run(5f);
        Assert.Equal(0f, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.X, -2000f, 0f);
    }

    [Fact]
    public void Snapping_to_children_centres_the_chosen_child_in_a_vertical_list()
    {
        var ui = new UIScene();
        var view = ui.Rect("Levels", null, Centre, new Vector2(600, 800));
        var scroll = view.SceneObject.AddComponent<UIScrollView>(s => s.Snap = ScrollSnap.Children);
        var content = ui.Scene.CreateObject("Content", view.SceneObject).AddComponent<UIRect>(r =>
        {
            // The content hangs from the top and is 1500 tall in a view of 800, which leaves 700
            // units of scrolling.
            r.AnchorMin = new Vector2(0, 1); r.AnchorMax = Vector2.One; r.Pivot = new Vector2(0.5f, 1); r.SizeDelta = new Vector2(0, 1500);
        });
        scroll.Content = content;
        var items = new List<UIRect>();
        for (int i = 0; i < 5; i++)
            items.Add(ui.Scene.CreateObject($"Level {i}", content.SceneObject).AddComponent<UIRect>(r =>
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1); r.Pivot = new Vector2(0.5f, 1);
                r.AnchoredPosition = new Vector2(0, -300 * i); r.SizeDelta = new Vector2(200, 300);
            }));
        ui.Frame();
        Assert.Equal(5, scroll.PageCount);

        // Child 3 has its middle 1050 below the content's top, so centring it takes a scroll of
        // 1050 - 400 = 650, still inside the 700 available.
        scroll.SnapTo(3);
        ui.Run(1f);
        var r3 = items[3].CanvasRect;
        Assert.Equal(Centre.Y, r3.Min.Y + r3.Size.Y / 2, 1);
        Assert.Equal(3, scroll.CurrentPage);

        // Pulling down 320 takes the scroll from 650 to about 330. Child 2 is centred at 350 and
        // child 1 at 50, so child 2 is the nearest.
        ui.Drag(Centre, Centre - new Vector2(0, 320), steps: 20, holdFrames: 30); // down about one item
        ui.Run(1f);
        Assert.Equal(2, scroll.CurrentPage);
        var r2 = items[2].CanvasRect;
        Assert.Equal(Centre.Y, r2.Min.Y + r2.Size.Y / 2, 1);
    }

    [Fact]
    public void Scrolling_and_pressing_through_a_screen_of_controls_allocates_nothing()
    {
        var (ui, scroll, content) = Pages(ScrollSnap.Pages);
        // The capacity is set up front so that adding a click never grows the list inside the
        // measured rounds.
        var clicks = new List<string>(64);
        for (int i = 0; i < 12; i++) ui.Button($"Skin {i}", content.SceneObject, new Vector2(150 + 250 * i, 400), new Vector2(200, 200), clicks);
        var group = ui.Rect("Hud", null, new Vector2(540, 1800), new Vector2(1080, 200)).SceneObject.AddComponent<CanvasGroup>();
        ui.Button("Settings", group.SceneObject, new Vector2(100, 100), new Vector2(120, 120), clicks);
        void Round()
        {
            ui.Drag(Centre, Centre - new Vector2(400, 0), steps: 10);
            ui.Run(0.5f);
            ui.Drag(Centre, Centre + new Vector2(400, 0), steps: 10);
            ui.Run(0.5f);
            ui.Tap(new Vector2(100, 1800));
        }
        // The first round is left out of the measurement because first calls and first-time
        // buffers may allocate.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One tap in each of the four rounds makes four clicks, so the drags over the skin buttons
        // must not count as presses.
        Assert.Equal(4, clicks.Count);
        Assert.Equal(0, scroll.CurrentPage);
    }
}
