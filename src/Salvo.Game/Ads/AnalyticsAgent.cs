using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The analytics SDK as the game uses it: started with an app key and a channel, its own logging switched on.</summary>
public static class AnalyticsAgent
{
    public const string JavaClassName = "com.analytics.sdk.AnalyticsAgent";

    public static void Start(string appKey, string channel) => new JavaObject(JavaClassName).Call("start", appKey, channel);

    public static void SetLogEnabled(bool enabled) => new JavaObject(JavaClassName).Call("setLogEnabled", enabled);
}
