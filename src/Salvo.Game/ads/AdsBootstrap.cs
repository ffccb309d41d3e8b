using Salvo.Engine;

namespace Salvo.Game;

/// <summary>Creates the run-long SDK host and ads manager objects; the loader scene calls it.</summary>
public static class AdsBootstrap
{
    public static void CreateInLoaderScene()
    {
        var host = new GameObject("AndroidHelper");
        host.AddComponent<AndroidHelper>();
        var ads = new GameObject("KavoAdsManager");
        ads.AddComponent(new KavoAdsManager(AdSettings.Load(Runtime.Current.DataPath)));
    }
}
