namespace Salvo.Game;

/// <summary>The play field and the fired ball as the level scenes build them, for planners outside the scene (the autoplayer).</summary>
public static class PlayField
{
    /// <summary>The field spans x from minus this to this.</summary>
    public const float HalfWidth = LevelScene.HalfWidth;

    /// <summary>Top edge of the exit zone: a ball below it has left the field.</summary>
    public const float ExitTop = LevelScene.ExitY + LevelScene.ExitHalfHeight;

    public const float BallRadius = Templates.BallScale / 2;

    /// <summary>How much of its speed a ball keeps off a wall (the ball's bounciness; the walls are less bouncy but the larger one counts).</summary>
    public const float BallBounciness = Templates.BallBounciness;
}
