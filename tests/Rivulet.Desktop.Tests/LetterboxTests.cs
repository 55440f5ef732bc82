using System.Numerics;

namespace Rivulet.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly the game's shape
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]              // a collapsed window still has a view
    public void The_view_is_the_largest_centred_portrait(int w, int h, int x, int y, int vw, int vh)
    {
        var box = new Letterbox(w, h);
        Assert.Equal((x, y, vw, vh), (box.ViewX, box.ViewY, box.ViewWidth, box.ViewHeight));
    }

    [Theory]
    [InlineData(540, 960, 80, 0, 880)]    // no bar under the view: the view shrinks to leave the banner room
    [InlineData(1280, 1024, 85, 0, 939)]  // wide: the same, the side bars widen
    [InlineData(540, 1200, 100, 120, 960)] // tall: the bar under the view is deep enough; the view stays as it is
    [InlineData(540, 1000, 83, 0, 917)]   // a bar too shallow for the banner: the view shrinks
    public void The_banner_takes_its_own_strip_and_never_covers_the_view(int w, int h, int banner, int viewY, int viewHeight)
    {
        Assert.Equal(banner, Letterbox.BannerHeightFor(h));
        var box = new Letterbox(w, h, banner);
        Assert.Equal((viewY, viewHeight), (box.ViewY, box.ViewHeight));
        Assert.True(box.ViewY + box.ViewHeight <= box.BannerY, "the view reaches into the banner strip");
        Assert.Equal(h - banner, box.BannerY);
        Assert.Equal(Letterbox.Aspect, box.ViewWidth / (float)box.ViewHeight, 2);
        Assert.True(box.OnBanner(new System.Numerics.Vector2(w / 2f, h - 1)));
        Assert.False(box.OnBanner(new System.Numerics.Vector2(w / 2f, box.ViewY + box.ViewHeight - 1)));
    }

    [Fact]
    public void Window_pixels_turn_into_view_pixels_with_y_up()
    {
        var box = new Letterbox(1280, 1024); // view at x 352..928, full height
        Assert.Equal(new Vector2(0, 1024), box.WindowToView(new Vector2(352, 0)));      // top-left corner of the view
        Assert.Equal(new Vector2(576, 0), box.WindowToView(new Vector2(928, 1024)));    // bottom-right
        Assert.Equal(new Vector2(288, 512), box.WindowToView(new Vector2(640, 512)));   // centre
        Assert.False(box.Contains(box.WindowToView(new Vector2(100, 500))));            // on a bar
        var p = new Vector2(123, 456);
        Assert.Equal(p, box.WindowToView(box.ViewToWindow(p)));
    }

    [Fact]
    public void A_pointer_on_a_bar_is_kept_on_the_view_edge()
    {
        var box = new Letterbox(1280, 1024);
        var clamped = box.Clamp(box.WindowToView(new Vector2(10, -50)));
        Assert.Equal(new Vector2(0, 1023), clamped);
    }
}
