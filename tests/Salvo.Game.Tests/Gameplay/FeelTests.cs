/*
 * Plays small hand-built levels in a headless game and checks what the player sees and hears
 * against what physics and rules do. Start registers a level, saves it as the current one and
 * boots the game; Fire then shoots one salvo, and the test steps frames with RunUntil or RunFrames
 * until the event it wants. Scene objects are found through static lookups, so a game is disposed
 * before the next one starts. The glide theory needs no game, and the last test loads scenes
 * directly to look at them before a frame has run.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Gameplay;

/// <summary>Breaks, shot sounds, the eased drawing of moves, the lose line's warning and clean first frames.</summary>
public class FeelTests
{
    /// <summary>
    /// The level goes in under number 7 and the saved "Level" is set to the same number before
    /// StartGame, so that the game opens on it. The caller owns the fixture and must dispose of it.
    /// </summary>
    private static GameFixture Start(LevelData level, int seed = 1)
    {
        var game = new GameFixture(seed);
        GameSetup.AddLevel(game.Runtime, 7, level);
        Prefs.SetInt("Level", 7);
        game.StartGame();
        return game;
    }

    /// <summary>
    /// Waits up to 600 frames for the shooter to be armed, so it also serves for a second turn in
    /// the same game. Press and release are at the same point, two frames apart. It returns one
    /// frame after the release, when the salvo has yet to play out, so callers wait for the outcome
    /// themselves.
    /// </summary>
    private static void Fire(GameFixture game)
    {
        var shooter = GameObject.FindObjectOfType<SpawnBalls>()!;
        game.Host.RunUntil("the shooter to be armed", () => shooter.checkObstaclesTransformPosition, 600);
        game.Host.Press(270, 650);
        game.Host.RunFrames(2);
        game.Host.Release(270, 650);
        game.Host.RunFrames(1);
    }

    /// <summary>
    /// Walks the runtime's own list, which keeps inactive objects in the result; callers that want
    /// what is on screen must test ActiveInHierarchy too. It takes one component per object, so a
    /// second T on the same object is not counted.
    /// </summary>
    private static List<T> All<T>(Runtime runtime) where T : class
    {
        var found = new List<T>();
        for (var i = 0; i < runtime.Objects.Count; i++)
        {
            if (runtime.Objects[i] is { IsAlive: true } go && go.GetComponent<T>() is { } c)
            {
                found.Add(c);
            }
        }
        return found;
    }

    /// <summary>
    /// The single salvo has 3 balls; tests that need more overwrite Salvos[0] before they start the
    /// game. Obstacles become children of the zone in the order given, which tests rely on when
    /// they use GetChild.
    /// </summary>
    private static LevelData OneZone(params ObstacleData[] obstacles)
    {
        var zone = new ZoneData();
        zone.Obstacles.AddRange(obstacles);
        return new LevelData { Salvos = { 3 }, Zones = { zone } };
    }

    /// <summary>
    /// The first box has one point and breaks at the first hit, while the 40-point box off to the
    /// side keeps the zone from being cleared during the check.
    /// </summary>
    [Fact]
    public void A_break_throws_pieces_in_the_obstacles_colour_that_vanish_while_the_camera_stays_framed()
    {
        using var game = Start(OneZone(Levels.Box(0, -3, 1), Levels.Box(3, -6, 40)));
        var obstacle = GameObject.FindObjectOfType<DestroyObstacles>()!;
        var material = obstacle.GetComponent<MeshRenderer>()!.SharedMaterial;
        var fragments = BreakFragments.Current!;
        var camera = Camera.Main!.Transform;
        var framed = camera.Position;
        Fire(game);
        game.Host.RunUntil("the break", () => fragments.Bursts == 1, 600);

        Assert.False(obstacle.IsAlive);
        Assert.Equal(BreakFragments.PiecesPerBreak, fragments.Flying);
        Assert.Equal(1, fragments.GetComponent<AudioSource>()!.PlayCount);
        // Idle pieces are fetched as well, so the collider check covers the whole set: a piece
        // with a collider could deflect a ball. The material is compared just for enabled
        // renderers, the ones being drawn.
        var pieces = new List<MeshRenderer>();
        fragments.GameObject.GetComponentsInChildren(pieces, includeInactive: true);
        Assert.All(pieces.Where(p => p.Enabled), p => Assert.Same(material, p.SharedMaterial));
        Assert.All(pieces, p => Assert.Null(p.GetComponent<Collider>()));

        // The shake may show in any frame, so it is gathered over the whole wait. It has to live
        // in DrawOffset alone: Position is compared with its value before the shot in every frame
        // of the wait.
        var shook = false;
        var frames = game.Host.RunUntil("the pieces to vanish", () =>
        {
            shook |= camera.DrawOffset != Vector3.Zero;
            Assert.Equal(framed, camera.Position);
            return fragments.Flying == 0;
        }, 120);
        // Frames are turned into seconds at 60 a second; the 0.05 s of slack is three frames.
        Assert.InRange(frames / 60f, BreakFragments.MinLife - 0.05f, BreakFragments.MaxLife + 0.05f);
        Assert.True(shook);
        game.Host.RunFrames(30);
        Assert.Equal(Vector3.Zero, camera.DrawOffset);
        Assert.Equal(framed, camera.Position);
    }

    /// <summary>
    /// Plays the same level twice from the same seed, once with the fragments object destroyed, and
    /// compares places and health exactly. If the pieces touched a ball or used up the game's
    /// random numbers, the two results would drift apart.
    /// </summary>
    [Fact]
    public void Breaks_change_nothing_the_game_plays()
    {
        static (float, float, int)[] Play(bool withFragments)
        {
            var level = OneZone(Levels.Box(0, -3, 1), Levels.Box(-1.2f, -5, 2), Levels.Box(1.2f, -5, 2), Levels.Box(0, -7, 30));
            level.Salvos[0] = 8;
            using var game = Start(level, seed: 3);
            if (!withFragments)
            {
                GameObject.Destroy(BreakFragments.Current!.GameObject);
                game.Host.RunFrames(1);
            }
            var exit = GameObject.FindObjectOfType<ExitZone>()!;
            Fire(game);
            game.Host.RunUntil("the turn to end", () => exit.TurnsCompleted == 1, 60 * 30);
            var left = new List<DestroyObstacles>();
            GameObject.Find("Obstacles")!.GetComponentsInChildren(left);
            return left.Select(o => (o.Transform.Position.X, o.Transform.Position.Y, o.Health)).ToArray();
        }

        var with = Play(true);
        // Four boxes go in and broken ones are missing from the list. Without at least one break
        // the comparison below would prove nothing about breaks.
        Assert.True(with.Length < 4, "nothing broke");
        Assert.Equal(Play(false), with);
    }

    /// <summary>
    /// The box has 500 points so that it outlasts a salvo of 17, a number long enough to hear the
    /// volume fall and the pitch vary.
    /// </summary>
    [Fact]
    public void Each_shot_of_a_salvo_sounds_quieter_down_to_a_floor_with_a_varied_pitch()
    {
        var level = OneZone(Levels.Box(0, -7, 500));
        level.Salvos[0] = 17;
        using var game = Start(level);
        var shot = GameObject.FindObjectOfType<ShotSound>()!.GetComponent<AudioSource>()!;
        var volumes = new List<float>();
        var pitches = new List<float>();
        var last = 0;
        Fire(game);
        game.Host.RunUntil("the salvo to be fired", () =>
        {
            // Runs once a frame and samples when the play count has moved. Two shots in one frame
            // would give a single sample, and the count of 17 below would then fail.
            if (shot.PlayCount != last)
            {
                last = shot.PlayCount;
                volumes.Add(shot.Volume);
                pitches.Add(shot.Pitch);
            }
            return last == 17;
        }, 600);

        Assert.Equal(17, volumes.Count);
        // Shots are numbered from zero, so the first is held against VolumeOf(0). A shot may be up
        // to 15% quieter than its nominal volume but not louder.
        Assert.All(volumes.Zip(Enumerable.Range(0, 17)), p => Assert.InRange(p.First, ShotSound.VolumeOf(p.Second) * 0.85f, ShotSound.VolumeOf(p.Second)));
        Assert.True(volumes[^1] < volumes[0] * 0.5f);
        // Shot 100 is far beyond the salvo, to show that the fall stops at the floor; the 0.999
        // absorbs float rounding.
        Assert.True(ShotSound.VolumeOf(100) >= ShotSound.FirstVolume * ShotSound.Floor * 0.999f);
        Assert.True(pitches.Distinct().Count() > 10);
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.12f));
    }

    /// <summary>
    /// At 0.15 s of 0.3 s the glide is half through: OutQuad gives 1 - 0.5 * 0.5 = 0.75 of the way,
    /// leaving a quarter of the offset, -0.25. The 0.5 s case is past the end and must stay at
    /// zero, not swing beyond it.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.15f, -0.25f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.5f, 0f)]
    public void A_glide_starts_at_its_offset_and_eases_out_to_nothing(float seconds, float expected)
        => Assert.Equal(expected, DrawGlide.OffsetAt(new Vector3(0, -1, 0), seconds, 0.3f, Ease.OutQuad).Y, 4);

    [Fact]
    public void The_rise_and_a_zone_moving_in_are_drawn_eased_while_their_colliders_move_at_once()
    {
        var level = Levels.OneObstacleZones(2, 1, 3, 3);
        using var game = Start(level);
        var exit = GameObject.FindObjectOfType<ExitZone>()!;
        var obstacles = GameObject.Find("Obstacles")!.Transform;
        var second = obstacles.GetChild(1);
        var box = second.GetChild(0);
        Fire(game);
        game.Host.RunUntil("the turn to end", () => exit.TurnsCompleted == 1, 60 * 30);

        // On the frame the turn ends the colliders are in their new places and the drawing is where it was.
        Assert.Equal(1f, obstacles.Position.Y, 4);
        // The parent has risen by 1 and its offset of -1 cancels that on this frame. Offsets add
        // up down the hierarchy, so the box in the second zone is drawn lower by 1 and by
        // ZoneGlideDepth together.
        Assert.Equal(new Vector3(0, -1, 0), obstacles.DrawOffset);
        Assert.Equal(new Vector3(0, -ExitZone.ZoneGlideDepth, 0), second.DrawOffset);
        Assert.Equal(LevelScene.ZoneInPlay, second.Position);
        // The ray runs along z through the box's new place and must hit it, which shows that the
        // collider is there already although the drawing lags behind.
        Assert.True(Physics.Raycast(new Ray(new Vector3(box.Position.X, box.Position.Y, -10), Vector3.UnitZ), out var hit, 50, -1));
        Assert.Same(box, hit.Transform);
        Assert.Equal(box.Position.Y - 1 - ExitZone.ZoneGlideDepth, DrawPlacement.Position(box).Y, 4);

        var offsets = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            game.Host.RunFrames(1);
            offsets.Add(obstacles.DrawOffset.Y);
        }
        // Being equal to its own sorted copy means that the offset climbs towards zero without
        // turning back. The ninth sample, 0.15 s in, has to be part of the way, which rules out
        // both a jump and a stall.
        Assert.Equal(offsets.OrderBy(y => y), offsets);
        Assert.InRange(offsets[8], -0.6f, -0.05f);
        Assert.Equal(0f, offsets[^1]);
        Assert.Equal(Vector3.Zero, second.DrawOffset);
        Assert.Equal(1f, obstacles.Position.Y, 4);
    }

    // World y of an obstacle in the zone in play is its y + 2; the lose line's trigger starts at 6.85.
    [Theory]
    [InlineData("ObstacleBox", 0f, 3.35f, 0f, true)]   // top 5.90: one rise reaches the line
    [InlineData("ObstacleBox", 0f, 3.25f, 0f, false)]  // top 5.80: one rise stays short
    [InlineData("ObstacleLozenge", 0f, 3.2f, 0f, true)]  // its tip is 0.7 above its centre
    [InlineData("ObstacleCircle", 0f, 3.2f, 0f, false)]
    [InlineData("ObstacleBox", 0f, 3.1f, 45f, true)]   // a turned box reaches higher with a corner
    [InlineData("ObstacleBox", 0f, -2f, 0f, false)]
    [InlineData("ObstacleBox", 46f, 3.35f, 0f, false)] // beside the field, as a waiting zone is
    public void Obstacles_one_rise_from_the_lose_line_are_marked_and_the_line_pulses(string shape, float x, float y, float turn, bool marked)
    {
        // Nothing is fired, so the marks must be right from the level's start. Take the box turned
        // by 45°: centre 3.1 + 2 = 5.1, corner 0.55 * 1.414 = 0.78 higher, top 5.88, and a rise of
        // 1 takes it to 6.88, past 6.85. The second box lies far below and shows that the count
        // takes in just the near one.
        using var game = Start(OneZone(new ObstacleData { Shape = shape, X = x, Y = y, Hp = 5, Turn = turn }, Levels.Box(-3, -7, 5)));
        var danger = GameObject.FindObjectOfType<LoseDanger>()!;
        var target = GameObject.Find("Obstacles")!.Transform.GetChild(0).GetChild(0).GameObject;
        Assert.Equal(marked, danger.IsMarked(target));
        Assert.Equal(marked ? 1 : 0, danger.MarkedCount);
        Assert.Equal(marked, danger.Warning);
    }

    /// <summary>How far an obstacle's outline reaches above its centre at a turn of <paramref name="turn"/> degrees, worked out from its shape.</summary>
    private static float TopAbove(string shape, float turn)
    {
        var c = MathF.Abs(MathF.Cos(turn * MathUtil.Deg2Rad));
        var s = MathF.Abs(MathF.Sin(turn * MathUtil.Deg2Rad));
        // A turned box peaks at a corner, hence the sum of both parts. A lozenge peaks at
        // whichever tip is higher: at 45° the long one, 0.495 against 0.389, but at 60° the side
        // one, 0.476 against 0.35. A name not listed is treated as a circle, which ignores the
        // turn.
        return shape switch
        {
            "ObstacleBox" => Looks.BoxSide / 2f * (c + s),
            // The lozenge's tips: 0.7 up and down, 0.55 to the sides.
            "ObstacleLozenge" => MathF.Max(0.7f * c, 0.55f * s),
            _ => Looks.CircleRadius,
        };
    }

    /// <summary>The zone y at which an obstacle's top stands <paramref name="belowLine"/> under the bottom of the lose line's trigger.</summary>
    private static float ZoneYFor(string shape, float turn, float belowLine)
        => LevelScene.LoseLineY - 0.15f - belowLine - TopAbove(shape, turn) - LevelScene.ZoneInPlay.Y;

    /// <summary>
    /// The turns fall on both sides of about 52°, where the lozenge's highest point passes from one
    /// tip to the other, and 135° checks a turn beyond the right angle. The circle's two turns must
    /// give the same answer.
    /// </summary>
    public static TheoryData<string, float> ShapesAndTurns()
    {
        var data = new TheoryData<string, float>();
        foreach (var turn in new[] { 0f, 15f, 30f, 45f, 60f, 90f, 135f })
        {
            data.Add("ObstacleBox", turn);
            data.Add("ObstacleLozenge", turn);
        }
        data.Add("ObstacleCircle", 0f);
        data.Add("ObstacleCircle", 45f);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndTurns))]
    public void Every_shape_at_every_turn_is_marked_by_its_real_outline_one_rise_from_the_line_and_not_two(string shape, float turn)
    {
        // Three of the shape: one whose top one rise reaches the line, one just short of that, one two rises away.
        var reaching = new ObstacleData { Shape = shape, X = -3f, Y = ZoneYFor(shape, turn, LoseDanger.Rise - 0.03f), Hp = 99, Turn = turn };
        // After one rise the first shape's top is 0.03 over the line and this one's is still 0.05
        // under it. The third is then 0.03 less than a rise away, just where the first began. The
        // x values keep them apart.
        var short1 = new ObstacleData { Shape = shape, X = 0f, Y = ZoneYFor(shape, turn, LoseDanger.Rise + 0.05f), Hp = 99, Turn = turn };
        var twoRises = new ObstacleData { Shape = shape, X = 3f, Y = ZoneYFor(shape, turn, 2 * LoseDanger.Rise - 0.03f), Hp = 99, Turn = turn };
        using (var game = Start(OneZone(reaching, short1, twoRises)))
        {
            var danger = GameObject.FindObjectOfType<LoseDanger>()!;
            var zone = GameObject.Find("Obstacles")!.Transform.GetChild(0);
            Assert.True(danger.IsMarked(zone.GetChild(0).GameObject), $"{shape} at {turn}° one rise from the line is not marked");
            Assert.False(danger.IsMarked(zone.GetChild(1).GameObject), $"{shape} at {turn}° just over one rise from the line is marked");
            Assert.False(danger.IsMarked(zone.GetChild(2).GameObject), $"{shape} at {turn}° two rises from the line is marked");
            Assert.Equal(1, danger.MarkedCount);
            Assert.True(danger.Warning);
        }

        // Played: two rises away it is not marked, after a turn it is and the line pulses, after the next the level is lost.
        using (var game = Start(OneZone(twoRises)))
        {
            var danger = GameObject.FindObjectOfType<LoseDanger>()!;
            var lose = GameObject.FindObjectOfType<LoseGame>()!;
            var shooter = GameObject.FindObjectOfType<SpawnBalls>()!;
            Assert.False(danger.Warning);
            Fire(game);
            // The shooter being armed again marks the turn's end; the extra frame lets the warning
            // catch up with the new heights. With 99 points the obstacle survives both salvos, so
            // it is still there to lose the level.
            game.Host.RunUntil("the turn's end", () => shooter.checkObstaclesTransformPosition, 60 * 20);
            game.Host.RunFrames(1);
            Assert.False(lose.IsLost);
            Assert.Equal(1, danger.MarkedCount);
            Assert.True(danger.Warning);
            Fire(game);
            game.Host.RunUntil("the loss", () => lose.IsLost, 60 * 20);
        }
    }

    [Fact]
    public void The_mark_and_the_pulse_clear_when_the_marked_obstacle_breaks_and_the_level_still_wins()
    {
        using var game = Start(OneZone(Levels.Box(0, 3.4f, 1)));
        var danger = GameObject.FindObjectOfType<LoseDanger>()!;
        var line = GameObject.Find("LoseLine")!.Transform.Find("Line")!.GetComponent<MeshRenderer>()!;
        // The resting colour and size are noted first, since the line must return to exactly these
        // once the danger is gone.
        var still = Salvo.Game.Art.Palette.LoseLine.Color;
        var scale = new Vector3(2 * LevelScene.HalfWidth, 0.08f, 0.05f);
        Assert.True(danger.Warning);
        var box = GameObject.FindObjectOfType<DestroyObstacles>()!.Transform;
        // Single fails if two marks are active, so a mark left on by mistake is caught here as
        // well.
        var mark = All<MeshRenderer>(game.Runtime).Single(r => r.GameObject.Name == "DangerMark" && r.GameObject.ActiveInHierarchy).Transform;
        Assert.Equal(box.Position.X, mark.Position.X, 4);
        Assert.Equal(box.Position.Y, mark.Position.Y, 4);
        // Larger z is farther from the camera. Being behind and larger, the mark shows around the
        // obstacle's edge without covering it.
        Assert.True(mark.Position.Z > box.Position.Z, "the mark is not behind its obstacle");
        Assert.True(mark.LossyScale.X > box.LossyScale.X);
        game.Host.RunFrames(7);
        Assert.True(line.Transform.LocalScale.Y > scale.Y);
        Assert.NotEqual(still, line.SharedMaterial!.Color);
        // The pulse must colour a material of its own; tinting the palette's shared one would
        // change everything else drawn with it.
        Assert.NotSame(Salvo.Game.Art.Palette.LoseLine, line.SharedMaterial);

        Fire(game);
        game.Host.RunUntil("the break", () => BreakFragments.Current!.Bursts == 1, 600);
        game.Host.RunFrames(1);
        Assert.False(danger.Warning);
        Assert.Equal(scale, line.Transform.LocalScale);
        Assert.Equal(still, line.SharedMaterial.Color);
        Assert.DoesNotContain(All<MeshRenderer>(game.Runtime), r => r.GameObject.Name == "DangerMark" && r.GameObject.ActiveInHierarchy);
        // The marks never count as obstacles: the cleared zone wins the level.
        game.Host.RunUntil("the win", () => GameObject.FindObjectOfType<ExitZone>()!.IsWon, 60 * 10);
    }

    /// <summary>
    /// No frame is run between loading and checking, so the title, the background and the health
    /// labels must be set while the scene loads. A label filled in by a first update would fail
    /// here.
    /// </summary>
    [Fact]
    public void The_loader_shows_the_title_and_a_level_has_its_numbers_before_its_first_frame()
    {
        using var game = new GameFixture();
        game.Runtime.LoadSceneNow(0);
        var texts = All<Text>(game.Runtime);
        Assert.Contains(texts, t => t.Value == LoaderTemplate.Title && t.GameObject.ActiveInHierarchy);
        Assert.Equal(Salvo.Game.Art.Palette.CameraBackground, Camera.Main!.BackgroundColor);

        GameSetup.AddLevel(game.Runtime, 7, OneZone(Levels.Box(0, -3, 12), Levels.Box(2, -3, 3)));
        game.Runtime.LoadSceneNow(7);
        // The labels are sorted as text, not as numbers, which is why "12" comes before "3".
        var labels = All<DestroyObstacles>(game.Runtime).Select(o => o.healthPointText!.Text).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "12", "3" }, labels);
    }
}
