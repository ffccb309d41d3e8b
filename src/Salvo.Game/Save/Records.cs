namespace Salvo.Game;

/// <summary>The coin balance, the daily refill time stamp, the wheel draws left and the tutorial flag (TC.json).</summary>
[Serializable]
public class TimeAndCoin
{
    public int coin;

    /// <summary>Hours since 1970-01-01 00:00 UTC; 0 until the first launch has stored its time.</summary>
    public double lastTime;

    public int prizeCount;

    public bool guidance;
}

/// <summary>The shop's guns (Goods.json). The list index is the gun's ID.</summary>
[Serializable]
public class Goods
{
    public List<GoodsState> state = new();
}

/// <summary>One gun of the shop.</summary>
[Serializable]
public class GoodsState
{
    public string name = "";
    public int ID;
    public bool isLock;
    public bool isSelect;
    public bool buy;
}
