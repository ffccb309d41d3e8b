namespace Salvo.Game;

/// <summary>Creates the run-long SDK host and ads manager objects; the loader scene calls it.</summary>
public static class AdsBootstrap
{
    public static void CreateInLoaderScene()
    {
    }
}
