namespace Salvo.Engine.Tests;

public class ScreenTests
{
    [Theory]
    // top, bottom, left, right → x, y (from the bottom-left), width, height of a 540 × 960 screen.
    [InlineData(0, 0, 0, 0, 0, 0, 540, 960)]
    [InlineData(88, 0, 0, 0, 0, 0, 540, 872)]
    [InlineData(88, 34, 0, 0, 0, 34, 540, 838)]
    [InlineData(10, 20, 30, 40, 30, 20, 470, 930)]
    // Insets larger than a window shrunk under them leave an empty area, not a negative one.
    [InlineData(600, 600, 300, 300, 300, 600, 0, 0)]
    public void The_safe_area_is_the_screen_less_its_insets_with_y_up(int top, int bottom, int left, int right, float x, float y, float width, float height)
    {
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        Assert.Equal(new RectF(0, 0, 540, 960), Screen.SafeArea);
        runtime.SafeAreaInsets = new ScreenInsets(top, bottom, left, right);
        Assert.Equal(new RectF(x, y, width, height), Screen.SafeArea);
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void The_safe_area_follows_the_window_when_it_is_resized()
    {
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        runtime.SafeAreaInsets = new ScreenInsets(50, 20, 0, 0);
        runtime.ScreenWidth = 900;
        runtime.ScreenHeight = 600;
        Assert.Equal(new RectF(0, 20, 900, 530), Screen.SafeArea);
    }

    /// <summary>
    /// The size watch sees its first look as a change, then only real changes; a mark stands for a look, so a
    /// layout applied at once is not applied again at the next look, yet a resize after the mark is seen.
    /// </summary>
    [Fact]
    public void The_size_watch_reports_the_first_look_and_each_resize_and_a_mark_counts_as_a_look()
    {
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var watch = new ScreenSizeWatch();
        Assert.True(watch.Changed());
        Assert.False(watch.Changed());
        runtime.ScreenHeight = 800;
        Assert.True(watch.Changed());
        Assert.False(watch.Changed());

        var marked = new ScreenSizeWatch();
        marked.Mark();
        Assert.False(marked.Changed());
        runtime.ScreenWidth = 900;
        marked.Mark();
        Assert.False(marked.Changed());
        runtime.ScreenWidth = 1000;
        Assert.True(marked.Changed());
        Assert.False(marked.Changed());
    }
}
