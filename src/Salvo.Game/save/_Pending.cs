/*
 * Keeps the guns and coin data purely in memory: the two read methods build a new record on each
 * call and SaveTCJson has an empty body, so nothing here touches the disk.
 */
namespace Salvo.Game;

public partial class GameManager
{
    public TimeAndCoin? tac;
    private int totalCoin;

    /// <summary>
    /// The list has a single entry, whose ID, isLock and buy keep their defaults of 0, false and
    /// false.
    /// </summary>
    public Goods? ReadGoodsJson() => new Goods { state = new List<GoodsState> { new() { name = "rabbit", isSelect = true } } };

    public TimeAndCoin? ReadTCJson() => new TimeAndCoin();

    public void SaveTCJson(bool guidancecomplete)
    {
    }
}

public class TimeAndCoin
{
    public int coin;
    public double lastTime;
    public int prizeCount = 20;
    public bool guidance;
}

public class Goods
{
    public List<GoodsState> state = new();
}

public class GoodsState
{
    public string name = "";
    public int ID;
    public bool isLock;
    public bool isSelect;
    public bool buy;
}

public class StartAndCache : Salvo.Engine.Behaviour
{
    public static StartAndCache? Instance { get; set; }
    public bool isCompleteGuidance;
}
