/*
 * Shows when the paint callback of a Texture2D runs, by counting its calls and watching IsPainted
 * before and after reads of Pixels and a call to PaintPending.
 */
namespace Salvo.Engine.Tests;

/// <summary>A texture painted on demand: painted once, by whoever reads it first, or by the idle pass.</summary>
public class PaintOnDemandTests
{
    [Fact]
    public void Pixels_are_painted_once_on_first_read_even_when_many_threads_read_at_once()
    {
        var calls = 0;
        var texture = new Texture2D("t", 3, 2, bytes =>
        {
            // Counted atomically, so that two paints racing each other would both show.
            Interlocked.Increment(ref calls);
            // Keeps the painter busy long enough for other threads to ask for the pixels in the
            // middle of it.
            Thread.Sleep(20);
            bytes[0] = 7;
        });
        Assert.False(texture.IsPainted);
        Assert.Equal(0, calls);

        var seen = new byte[8];
        Parallel.For(0, seen.Length, i => seen[i] = texture.Pixels[0]);

        Assert.Equal(1, calls);
        Assert.True(texture.IsPainted);
        Assert.All(seen, b => Assert.Equal(7, b));
        Assert.Equal(3 * 2 * 4, texture.Pixels.Length);
        // Four bytes make a pixel and the callback set only the first, so red is 7 and the rest
        // stay zero.
        Assert.Equal(new Color(7 / 255f, 0, 0, 0), texture.GetPixel(0, 0));
    }

    [Fact]
    public void The_idle_pass_paints_what_waits_and_leaves_out_what_asked_to_be_left_out()
    {
        var waiting = new Texture2D("waiting", 1, 1, bytes => bytes[3] = 255);
        var leftOut = new Texture2D("left out", 1, 1, _ => { }, paintWhenIdle: false);
        var readFirst = new Texture2D("read first", 1, 1, _ => { });
        _ = readFirst.Pixels;

        Texture2D.PaintPending();

        Assert.True(waiting.IsPainted);
        Assert.Equal(255, waiting.Pixels[3]);
        Assert.False(leftOut.IsPainted);
        // Without a callback there is nothing to wait for, so the texture counts as painted from
        // the start.
        Assert.True(new Texture2D("plain", 1, 1).IsPainted);
    }
}
