using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The scene standing in for a level whose file cannot be used: on its first frame it opens level 1.</summary>
internal sealed class LevelRedirect : Behaviour
{
    protected override void Start() => SceneLoader.LoadScene(1);
}
