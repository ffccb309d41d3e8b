using Salvo.Engine;

namespace Salvo.Game.Tests.Gameplay;

public class AimGuideTests
{
    /// <summary>Where a fired ball met something: the surface point, the normal towards the ball, and what it met.</summary>
    private readonly record struct Touch(Vector3 Point, Vector3 Normal, bool Obstacle);

    /// <summary>Follows one fired ball: its centre every frame and each contact it makes.</summary>
    private sealed class BallLog : Behaviour
    {
        public readonly List<Vector3> Centres = new();
        public readonly List<Touch> Touches = new();

        protected override void Start() => Centres.Add(Transform.Position);

        protected override void Update() => Centres.Add(Transform.Position);

        protected override void OnCollisionEnter(Collision collision)
            => Touches.Add(new Touch(collision.Point, collision.Normal, collision.GameObject.GetComponent<DestroyObstacles>() is not null));
    }

    /// <summary>
    /// A box straight under the gun and one low on the left, reached only off the left wall (the zone stands at
    /// y = 2, so these are 2 lower in the world).
    /// </summary>
    private static LevelData Field() => new()
    {
        Salvos = { 1 },
        Zones = { new ZoneData { Obstacles = { Levels.Box(0, -3, 9), Levels.Box(-3.6f, -1.4f, 9) } } },
    };

    [Theory]
    [InlineData(0f, false, true)]    // straight into the box under the gun
    [InlineData(40f, true, false)]   // into the right wall, off it, and a short way on
    [InlineData(75f, true, false)]   // a steep hit high on the right wall
    [InlineData(-80f, true, false)]  // along the top of the field into the left wall
    [InlineData(-40f, true, true)]   // off the left wall into the low box
    public void The_guide_ends_where_the_first_ball_touches(float angle, bool bounces, bool endsAtObstacle)
    {
        using var game = new GameFixture();
        GameSetup.AddLevel(game.Runtime, 2, Field());
        Prefs.SetInt("Level", 2);
        game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
        var shooter = GameObject.FindObjectOfType<SpawnBalls>()!;
        var guide = shooter.trajectory!.GetComponent<AimGuide>()!;
        BallLog? log = null;
        shooter.Fired += ball => log ??= ball.AddComponent<BallLog>();

        game.Host.Press(270, 600);
        game.Host.RunFrames(1);
        game.Host.MoveTo(270 + angle / gun.rotationRate, 600);
        game.Host.RunFrames(2);
        Assert.Equal(angle, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
        Assert.True(guide.GameObject.ActiveInHierarchy);
        Assert.Equal(bounces, guide.Bounced);
        Assert.Equal(endsAtObstacle, guide.EndsAtObstacle);
        Assert.NotNull(guide.FirstTouchPoint);
        Assert.True(guide.DotsShown > 3);
        var touchPoint = guide.FirstTouchPoint!.Value;
        var end = guide.End;
        var path = guide.Path.ToArray();

        game.Host.Release(270 + angle / gun.rotationRate, 600);
        game.Host.RunUntil("the first ball to touch something", () => log is { Touches.Count: > 0 } && (!endsAtObstacle || log.Touches.Exists(t => t.Obstacle)), 240);
        var r = PlayField.BallRadius;
        var first = log!.Touches[0];
        Assert.Equal(!bounces, first.Obstacle);
        Assert.InRange(Vector3.Distance(Flat(first.Point), Flat(touchPoint)), 0, r);
        if (endsAtObstacle)
        {
            // The guide's end is the ball's centre as it reaches the obstacle.
            var hit = log.Touches.Find(t => t.Obstacle);
            Assert.InRange(Vector3.Distance(Flat(hit.Point + hit.Normal * r), Flat(end)), 0, r);
        }
        else
        {
            // Past the bounce the guide's end lies on the ball's own path.
            game.Host.RunFrames(30);
            Assert.InRange(DistanceToPath(end, log.Centres), 0, r);
        }
        // Every step of the guide lies on the ball's path (the guide is traced where the balls go).
        var worst = path.Max(p => DistanceToPath(new Vector3(p, 0), log.Centres));
        Assert.InRange(worst, 0, r);
    }

    [Fact]
    public void The_guide_is_hidden_at_release_and_stops_at_the_first_obstacle_with_its_mark()
    {
        using var game = new GameFixture();
        GameSetup.AddLevel(game.Runtime, 2, Field());
        Prefs.SetInt("Level", 2);
        game.StartGame();
        var guide = GameObject.FindObjectOfType<SpawnBalls>()!.trajectory!.GetComponent<AimGuide>()!;
        game.Host.Press(270, 600);
        game.Host.RunFrames(2);
        var mark = guide.Transform.Find("Mark")!;
        Assert.True(mark.GameObject.ActiveInHierarchy);
        var box = game.Runtime.Objects.Single(o => o.GetComponent<DestroyObstacles>() is not null && MathF.Abs(o.Transform.Position.X) < 0.1f);
        var top = box.Transform.Position.Y + Looks.BoxSide / 2;
        // The guide ends with the ball resting on the box's top, and the mark is seen there.
        Assert.Equal(top + PlayField.BallRadius, guide.End.Y, 0.02f);
        Assert.InRange(Vector2.Distance(game.ScreenOf(mark.Position), game.ScreenOf(guide.End)), 0, 1);
        // No dot is drawn beyond the obstacle.
        for (var i = 0; i < guide.DotsShown; i++)
        {
            Assert.True(guide.Transform.Find($"Dot{i}")!.Position.Y > top);
        }
        game.Host.Release(270, 600);
        game.Host.RunFrames(1);
        Assert.False(guide.GameObject.ActiveInHierarchy);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0);

    /// <summary>The distance in the x–y plane from <paramref name="p"/> to the polyline through <paramref name="centres"/>.</summary>
    private static float DistanceToPath(Vector3 p, List<Vector3> centres)
    {
        var q = new Vector2(p.X, p.Y);
        var best = float.MaxValue;
        for (var i = 1; i < centres.Count; i++)
        {
            var a = new Vector2(centres[i - 1].X, centres[i - 1].Y);
            var b = new Vector2(centres[i].X, centres[i].Y);
            var ab = b - a;
            var t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
