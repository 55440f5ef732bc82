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
