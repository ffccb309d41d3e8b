using Salvo.Engine;

namespace Salvo.Game;

// The save files as the level sees them: TC.json (coins, refill time, draws left, tutorial flag) and
// Goods.json (the shop's guns).
public partial class GameManager
{
    public void SaveJsonObj<T>(T? data, string path) where T : class => SaveStore.SaveJsonObj(data, path);

    public T? ReadJsonObj<T>(string path) where T : class => SaveStore.ReadJsonObj<T>(path);

    public string TimeCoinJsonPath() => SaveStore.TimeCoinJsonPath();

    public void InitTCData() => SaveStore.InitTCData();

    /// <summary>A new record read from TC.json, which is created with the defaults on first use.</summary>
    public TimeAndCoin ReadTCJson() => SaveStore.ReadTCJson();

    public void SaveTCJson(TimeAndCoin? tc) => SaveStore.SaveTCJson(tc);

    /// <summary>Stores the tutorial flag through the level's record <see cref="tac"/>.</summary>
    public void SaveTCJson(bool guidancecomplete)
    {
        tac.guidance = guidancecomplete;
        SaveStore.SaveTCJson(tac);
        Log.Info("新手教程已过");
    }

    public string GoodsJsonPath() => SaveStore.GoodsJsonPath();

    public void InitGoods() => SaveStore.InitGoods();

    /// <summary>A new record read from Goods.json, which is created with the nine default guns on first use.</summary>
    public Goods ReadGoodsJson() => SaveStore.ReadGoodsJson();

    public void SaveJson(Goods? data) => SaveStore.SaveJson(data);

    /// <summary>Copies isLock, isSelect and buy of <paramref name="state"/> into entry <paramref name="id"/>; null on bad arguments.</summary>
    public Goods? ChangeGoodsState(int id, Goods? goods, GoodsState? state) => SaveStore.ChangeGoodsState(id, goods, state);
}
