using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>
/// A UI drawn directly while something in the middle of it changes every frame (the prize wheel while it turns)
/// draws the still runs between the elements that change from pictures of their own: which elements count as
/// changed, and when there is nothing to keep.
/// </summary>
public class KeptUiRunTests
{
    public static TheoryData<string, string, string?> Changes => new()
    {
        // Elements as letters (the key) with a digit (the look); which changed ("x"), or null when none can be kept.
        { "a0 b0 c0 d0", "a0 b0 c0 d0", "...." },
        { "a0 b0 c0 d0", "a0 b1 c0 d0", ".x.." },
        { "a0 b0 c0 d0", "a1 b0 c0 d1", "x..x" },
        // Elements that came, went or swapped places leave nothing to keep.
        { "a0 b0 c0", "a0 b1 c0 d0", null },
        { "a0 b0 c0 d0", "a0 b1 c0", null },
        { "a0 b0 c0 d0", "a0 c0 b1 d0", null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_elements_marked_changed_are_those_whose_look_differs(string before, string now, string? expected)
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

        var was = Elements(before);
        var then = Elements(now);
        var changed = new bool[8];
        var count = UiRenderer.Changing(then, was, changed);
        if (expected is null)
        {
            Assert.Equal(-1, count);
            return;
        }
        Assert.Equal(expected, string.Concat(changed.Take(then.Count).Select(c => c ? 'x' : '.')));
        Assert.Equal(expected.Count(c => c == 'x'), count);
    }
}
