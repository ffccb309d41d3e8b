namespace Salvo.Game;

/// <summary>The prizes of the wheel; each member's value is its number of coins.</summary>
public enum Prize
{
    None = 0,
    Point5 = 5,
    Point10 = 10,
    Point20 = 20,
    Point30 = 30,
    Point50 = 50,
    Point100 = 100,
}
