/*
 * Turns the ad manager's requests into calls, by method name, on the one device SDK object that
 * AndroidHelper.Sdk supplies. The reward, interstitial and banner helpers call that object
 * directly, while each network's outer client forwards to an Android client that names the SDK's
 * start method. KavoAdsManager starts the networks first, waits a second, registers the placements
 * and only then shows ads. No exception is caught here, so one from a start call ends the
 * manager's start-up routine before anything is registered.
 */
using Salvo.Engine;
using Salvo.Game.KavoAdHelper.Mediation.AdMob.Android;
using Salvo.Game.KavoAdHelper.Mediation.FaceBook.Android;
using Salvo.Game.KavoAdHelper.Mediation.IronSource.Android;
using Salvo.Game.KavoAdHelper.Mediation.Lumen.Android;
using Salvo.Game.KavoAdHelper.Mediation.Pangle.Android;

// Static call wrappers, one method per SDK call. They hold no state; each reads the SDK host's object at call
// time and fails with an error while there is none. Integers cross as 32-bit ints, booleans as booleans.

namespace Salvo.Game.KavoAdHelper
{
    public static class KavoRewardAdHelper
    {
        /// <summary>
        /// The result is a constant true, so failure shows only as an exception. adFrom selects the
        /// network and must match the placement: the manager pairs 0 with the AdMob id, 1 with
        /// Facebook's, 5 with Lumen's "Rewarded_Android" and 6 with the IronSource app key. unitId
        /// is dropped.
        /// </summary>
        public static bool RegistRewardAdWith(int adFrom, string placementId, string unitId)
        {
            AndroidHelper.Sdk.Call("initRewardAd", adFrom, placementId);
            return true;
        }

        /// <summary>
        /// Names neither network nor placement. The outcome comes back only through the callback's
        /// methods, which the SDK runs on its own thread.
        /// </summary>
        public static void ShowRewardAd(JavaProxy callback) => AndroidHelper.Sdk.Call("startRewardAd", callback);
    }

    public static class KavoInterstitialAdHelper
    {
        /// <summary>
        /// Uses the same adFrom numbers as the rewarded videos; unitId is dropped here too.
        /// </summary>
        public static bool RegistInterstitialAdWith(int adFrom, string placementId, string unitId)
        {
            AndroidHelper.Sdk.Call("initInterPage", adFrom, placementId);
            return true;
        }

        public static void ShowInterstitialAd(JavaProxy callback) => AndroidHelper.Sdk.Call("showInterPage", callback);
    }

    public static class KavoBannerAdHelper
    {
        /// <summary>Registers a banner; the unit id and size are the SDK's business and are not passed on.</summary>
        public static bool RegistBannerAdWith(int adFrom, string placementId, string unitId, int bannerSize)
        {
            AndroidHelper.Sdk.Call("initBanner", adFrom, placementId);
            return true;
        }

        /// <summary>
        /// Takes no placement, so banners have to be registered beforehand; the manager registers
        /// two and calls this a second later.
        /// </summary>
        public static bool ShowStandardBanner()
        {
            AndroidHelper.Sdk.Call("showBanner");
            return true;
        }

        public static bool HideStandardBanner()
        {
            AndroidHelper.Sdk.Call("hiddenBanner");
            return true;
        }
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.AdMob
{
    public static class KavoAdMobAdsClient
    {
        /// <summary>Does nothing: the app id is part of the device build.</summary>
        public static void ConfigAdMobAdServiceWith(string appId)
        {
        }

        public static void StartAdMobAdServiceWith() => KavoAdMobAdsAndroidClient.StartAndroidAdMobAdService();
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.FaceBook
{
    public static class KavoFaceBookAdsClient
    {
        /// <summary>Starts the network; the app id and display name are not passed on.</summary>
        public static void ConfigFaceBookAdServiceWith(string appId, string displayName) => KavoFaceBookAdsAndroidClient.StartAndroidFaceBookAdService();
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.IronSource
{
    public static class KavoIronSourceAdsClient
    {
        /// <summary>
        /// Only the key reaches the SDK: the manager's units text, "rewardedvideo,interstitial",
        /// stops here.
        /// </summary>
        public static void StartIronSourceAdServiceWith(string appKey, string units) => KavoIronSourceAdsAndroidClient.StartAndroidIronSourceAdServiceWith(appKey);
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.Lumen
{
    public static class KavoLumenAdsClient
    {
        public static void StartLumenAdServiceWith(string appKey, string units) => KavoLumenAdsAndroidClient.StartAndroidLumenAdServiceWith(appKey);
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.Pangle
{
    public static class KavoPangleAdsClient
    {
        public static void StartPangleAdServiceWith(string appKey, string units) => KavoPangleAdsAndroidClient.StartAndroidPangleAdServiceWith(appKey);
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.AdMob.Android
{
    public static class KavoAdMobAdsAndroidClient
    {
        /// <summary>The app id the current run configured; empty until one is.</summary>
        public static string adMobAppId
        {
            // Reading creates no holder, so an unset id gives ""; only the setter adds one to the
            // run's values.
            get => RunLocals.Get<AppId>()?.Value ?? "";
            set => RunLocals.GetOrAdd<AppId>().Value = value;
        }

        /// <summary>
        /// RunLocals finds values by type, so this private class keeps the id apart from every
        /// other run-wide value.
        /// </summary>
        private sealed class AppId
        {
            public string Value = "";
        }

        public static void ConfigAndroidAdMobAdServiceWith(string appId)
        {
            // A null or empty id keeps the earlier one: "a" followed by "" leaves "a".
            if (!string.IsNullOrEmpty(appId))
            {
                adMobAppId = appId;
            }
        }

        public static void StartAndroidAdMobAdService() => AndroidHelper.Sdk.Call("initAdMobSdk");
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.FaceBook.Android
{
    public static class KavoFaceBookAdsAndroidClient
    {
        public static void StartAndroidFaceBookAdService() => AndroidHelper.Sdk.Call("initFaceBookSdk");
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.IronSource.Android
{
    public static class KavoIronSourceAdsAndroidClient
    {
        public static void StartAndroidIronSourceAdServiceWith(string appKey) => AndroidHelper.Sdk.Call("initIronSourceSdk", appKey);
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.Lumen.Android
{
    public static class KavoLumenAdsAndroidClient
    {
        public static void StartAndroidLumenAdServiceWith(string appKey) => AndroidHelper.Sdk.Call("initLumenAdSdk", appKey);
    }
}

namespace Salvo.Game.KavoAdHelper.Mediation.Pangle.Android
{
    public static class KavoPangleAdsAndroidClient
    {
        public static void StartAndroidPangleAdServiceWith(string appKey) => AndroidHelper.Sdk.Call("initPangleAdSdk", appKey);
    }
}
