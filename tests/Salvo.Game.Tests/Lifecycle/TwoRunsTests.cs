/*
 * Runs two GameFixture sessions at once, one on each thread, and keeps them in step with a Barrier
 * so that their frames overlap. After each frame a thread checks that the static singletons still
 * give its own objects, and at the end it stores what it saw in its own slot. The main thread
 * joins both and then compares the two records.
 */
using Salvo.DeviceStandIn;
using Salvo.Engine;

namespace Salvo.Game.Tests.Lifecycle;

/// <summary>Two runs live in one process at once, each on its own thread, and keep to themselves.</summary>
public class TwoRunsTests
{
    private sealed record Seen(Runtime Runtime, GameManager Game, UIManager Ui, KavoAdsManager? Ads, StandInDevice Device, string DataDir, int Coins);

    [Fact]
    public void Two_sessions_stepped_together_on_two_threads_each_see_their_own_singletons_and_saves()
    {
        using var together = new Barrier(2);
        var seen = new Seen?[2];
        // An exception that escapes a thread ends the whole process, so each thread keeps its own
        // here for the main thread to assert on.
        var failures = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try
            {
                using var game = new GameFixture(seed: i + 1);
                var gm = game.StartGame();
                // Both games are up before either goes on. The time limit turns a lost partner
                // into a failure instead of a hang.
                Assert.True(together.SignalAndWait(TimeSpan.FromSeconds(60)));
                gm.AddCoin(100 * (i + 1));
                for (var frame = 0; frame < 90; frame++)
                {
                    game.Host.RunFrames(1);
                    Assert.True(together.SignalAndWait(TimeSpan.FromSeconds(60)));
                    Assert.Same(gm, GameManager.Instance);
                    Assert.Same(game.Runtime, Runtime.Current);
                }
                seen[i] = new Seen(game.Runtime, gm, UIManager.Instance!, KavoAdsManager.Instance, StandInSdk.Active!, game.DataDir,
                    game.SavedTc().coin);
                Assert.Equal(gm.TotalCoin, seen[i]!.Coins);
                Assert.Contains(gm.GameObject, game.Runtime.Objects);
                Assert.Contains(UIManager.Instance!.GameObject, game.Runtime.Objects);
                Assert.Same(game.Device, StandInSdk.Active);
                // Holds both fixtures open until both threads are done with their checks, so
                // neither is disposed under the other's last asserts.
                Assert.True(together.SignalAndWait(TimeSpan.FromSeconds(60)));
            }
            catch (Exception e)
            {
                failures[i] = e;
                // Without this the other thread would wait at the barrier for a partner that has
                // gone, and fail by timeout too.
                together.RemoveParticipant();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Checked first, because a thread that failed may have left its slot in seen null.
        Assert.All(failures, f => Assert.Null(f));
        var (a, b) = (seen[0]!, seen[1]!);
        Assert.NotSame(a.Runtime, b.Runtime);
        Assert.NotSame(a.Game, b.Game);
        Assert.NotSame(a.Ui, b.Ui);
        Assert.NotSame(a.Device, b.Device);
        Assert.NotNull(a.Ads);
        Assert.NotSame(a.Ads, b.Ads);
        Assert.NotEqual(a.DataDir, b.DataDir);
        Assert.Equal(100, b.Coins - a.Coins); // the same start, 100 and 200 added: each folder has its own run's balance
    }
}
