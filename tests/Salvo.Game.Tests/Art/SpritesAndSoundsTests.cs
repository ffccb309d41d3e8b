/*
 * Checks the generated sprites, sound clips and floor and obstacle colours as plain data, with no
 * game running. SpriteNames and ClipNames turn the catalogues into theory rows of names, and each
 * theory looks its asset up again through Find, so a failure is reported under the asset's name.
 * The remaining tests cover what a general rule can't: the music loop, the wrapping of hit
 * variants and the distinct material colours.
 */
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game.Tests.Art;

public class SpritesAndSoundsTests
{
    public static TheoryData<string> SpriteNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in Sprites.All())
        {
            data.Add(s.Name);
        }
        return data;
    }

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in Sounds.All())
        {
            data.Add(c.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Sprite_has_clear_corners_a_solid_centre_and_soft_edges(string name)
    {
        // Rows carry a name and not the sprite itself, so the asset is fetched from the catalogue
        // here. The second lookup at the end must give the same object, which proves that All()
        // doesn't build new sprites per call.
        var sprite = Find(Sprites.All(), name);
        var t = sprite.Texture;
        Assert.InRange(t.Width, 8, 256);
        Assert.InRange(t.Height, 8, 256);
        Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);

        Assert.All(new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) },
            p => Assert.True(t.GetPixel(p.Item1, p.Item2).A < 0.05f, $"corner {p} is not clear"));
        Assert.True(t.GetPixel(t.Width / 2, t.Height / 2).A >= 0.5f, "centre is not solid");

        var partial = 0;
        // Pixels hold four bytes each with alpha last, so starting at 3 and stepping by 4 reads
        // only alpha. Values from 26 to 229 count as a soft edge; nearly clear and nearly solid
        // ones don't.
        for (var i = 3; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i] is > 25 and < 230)
            {
                partial++;
            }
        }
        Assert.True(partial > 0, "edges are not anti-aliased");

        // Nine-slice margins must leave a middle to stretch.
        var b = sprite.Border;
        Assert.True(b.X + b.Z < t.Width && b.Y + b.W < t.Height);
        Assert.Same(sprite, Find(Sprites.All(), name));
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_is_audible_in_range_and_starts_and_ends_silent(string name)
    {
        var clip = Find(Sounds.All(), name);
        var s = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.02f, 1.5f);

        double sum = 0;
        foreach (var v in s)
        {
            Assert.InRange(v, -1f, 1f);
            sum += v * v;
        }
        // This is the root mean square of the samples, so a single loud click in an otherwise
        // silent clip isn't enough to pass.
        Assert.True(Math.Sqrt(sum / s.Length) > 0.02, "clip is nearly silent");
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"ends at {s[^1]}");
        // Envelopes rise and fall smoothly: the first and last quarter millisecond stay quiet.
        for (var i = 0; i < 11; i++)
        {
            Assert.True(MathF.Abs(s[i]) < 0.1f && MathF.Abs(s[^(i + 1)]) < 0.1f, $"jump near the edge at sample {i}");
        }
    }

    [Fact]
    public void The_music_is_a_whole_number_of_bars_that_loops_without_a_jump_and_sits_well_under_the_effects()
    {
        var clip = Sounds.Music;
        var s = clip.Samples;
        // The result is a length in seconds: bars times 4 beats times 60 over the tempo. For
        // example, 8 bars at 120 beats a minute would be 16 seconds, or 705,600 samples at 44100.
        // The half-sample tolerance below allows only for rounding to a whole sample.
        var bars = Sounds.MusicBars * 4 * 60.0 / Sounds.MusicTempo;
        Assert.Equal(bars * clip.SampleRate, s.Length, 0.5);
        var largestStep = 0f;
        double sum = 0;
        for (var i = 0; i < s.Length; i++)
        {
            Assert.InRange(s[i], -0.5f, 0.5f);
            sum += s[i] * s[i];
            if (i > 0)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            }
        }
        // Notes ringing past the end go on at the start: the seam is one more ordinary step, not a click.
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= largestStep, $"seam {seam}, largest step {largestStep}");
        Assert.True(MathF.Abs(s[0]) > 1e-4f, "the start is not silent: a note from the end rings on into it");
        // The volume setting is applied to the level here, so changing either the music or
        // GameSettings.MusicVolume can push the result out of range.
        var rms = Math.Sqrt(sum / s.Length) * GameSettings.MusicVolume;
        Assert.InRange(rms, 0.01, 0.06);
    }

    [Fact]
    public void Hit_variants_have_different_pitches_and_wrap()
    {
        Assert.NotEqual(Sounds.Hit(0).Samples, Sounds.Hit(1).Samples);
        Assert.NotEqual(Sounds.Hit(1).Samples, Sounds.Hit(2).Samples);
        // There are three variants, and the index wraps both ways: 3 gives 0 and -1 gives 2. A
        // bare % would leave -1 negative in C#.
        Assert.Same(Sounds.Hit(0), Sounds.Hit(3));
        Assert.Same(Sounds.Hit(2), Sounds.Hit(-1));
    }

    [Fact]
    public void Floor_materials_load_from_Plane1_to_Plane6_and_obstacle_families_differ()
    {
        var resources = new ResourceCatalogue();
        Palette.RegisterFloors(resources);
        // A set drops duplicates, so a count of six proves that no two floors share a colour.
        var colours = new HashSet<Color>();
        for (var i = 1; i <= 6; i++)
        {
            var m = resources.Load<Material>("Plane" + i);
            Assert.NotNull(m);
            colours.Add(m!.Color);
        }
        Assert.Equal(6, colours.Count);
        Assert.False(resources.Contains("Plane0") || resources.Contains("Plane7"));

        var obstacles = new HashSet<Color>();
        for (var i = 0; i < Palette.ObstacleCount; i++)
        {
            obstacles.Add(Palette.Obstacle(i).Color);
        }
        Assert.Equal(Palette.ObstacleCount, obstacles.Count);
    }

    /// <summary>
    /// Sprite and AudioClip are matched by pattern because T itself promises no Name. The first
    /// match wins, and an unknown name throws, so a test can't go on with a null.
    /// </summary>
    private static T Find<T>(IReadOnlyList<T> items, string name) where T : class
    {
        foreach (var item in items)
        {
            if (item is Sprite s && s.Name == name || item is AudioClip c && c.Name == name)
            {
                return item;
            }
        }
        throw new InvalidOperationException("no " + name);
    }
}
