using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>
/// A UI drawn directly while something in the middle of it changes every frame (the prize wheel while it turns)
/// draws the still runs before and after the changing stretch from pictures of their own: which stretch counts as
/// changing, and when there is none to keep.
/// </summary>
public class KeptUiRunTests
{
    public static TheoryData<string, string, int, int> Stretches => new()
    {
        // Elements as letters (the key) with a digit (the look); the stretch from the first changed to past the last.
        { "a0 b0 c0 d0", "a0 b0 c0 d0", -1, -1 },
        { "a0 b0 c0 d0", "a0 b1 c0 d0", 1, 2 },
        { "a0 b0 c0 d0", "a0 b1 c0 d1", 1, 4 },
        { "a0 b0 c0 d0", "a1 b0 c0 d0", 0, 1 },
        // Elements that came, went or swapped places leave nothing to keep.
        { "a0 b0 c0", "a0 b1 c0 d0", -1, -1 },
        { "a0 b0 c0 d0", "a0 b1 c0", -1, -1 },
        { "a0 b0 c0 d0", "a0 c0 b1 d0", -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void The_changing_stretch_runs_from_the_first_changed_element_to_the_last(string before, string now, int first, int end)
    {
        var keys = new Dictionary<char, object>();
        UiElements Elements(string spec)
        {
            var e = new UiElements();
            foreach (var item in spec.Split(' '))
            {
                if (!keys.TryGetValue(item[0], out var key))
                {
                    key = new object();
                    keys[item[0]] = key;
                }
                e.Add(key, (ulong)(item[1] - '0'), default);
            }
            return e;
        }

        Assert.Equal((first, end), UiRenderer.Changing(Elements(now), Elements(before)));
    }
}
