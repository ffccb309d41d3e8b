using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The hub of a level scene.</summary>
public partial class GameManager : Behaviour
{
}
