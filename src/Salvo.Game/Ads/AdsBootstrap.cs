using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Creates the run-long SDK host and ads manager objects; the loader scene calls it. The loader scene can be
/// passed more than once in a run (the first launch passes it twice), so each object is created only when
/// none is alive yet: a second one would start the networks and report the settings a second time.
/// </summary>
public static class AdsBootstrap
{
    public const string HostName = "AndroidHelper";
    public const string ManagerName = "KavoAdsManager";

    public static void CreateInLoaderScene()
    {
        if (GameObject.Find(HostName) is null)
        {
            new GameObject(HostName).AddComponent<AndroidHelper>();
        }
        if (GameObject.Find(ManagerName) is null)
        {
            new GameObject(ManagerName).AddComponent(new KavoAdsManager(AdSettings.Load(Runtime.Current.DataPath)));
        }
    }
}
