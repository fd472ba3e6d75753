/*
 * Runs three ad formats through the same cycle: a show request with nothing ready starts a load,
 * the load's callback stores the handle and hooks its events, and closing the ad starts the next
 * load. Public methods record the request and then use private ones that record nothing, so the
 * combined operations can reuse those and still log one entry per call. The rewarded formats raise
 * isAdAlreadyShowing, which holds back the app-open ad on a return from the background. The
 * app-open ad has its own flag, isShowingAppOpenAd, and hides the banners while it is up.
 */
using Drover.Platform.Ads;

namespace Drover.Game.Ads;

// The rewarded video, the rewarded interstitial and the app-open ad: one handle each, reloaded after it has been
// shown. Callers grant their own rewards; the reward callback here does nothing.
public sealed partial class AdsManager
{
    static void NoReward(Reward _) { }

    // ----- rewarded video -----

    public void ShowAdmobRewardedVideoAd()
    {
        // Recorded before the gate is checked, so a refused request still appears in the log.
        Requested(nameof(ShowAdmobRewardedVideoAd));
        showRewardedVideo();
    }

    public bool CheckIfAdmobRewardedVideoIsReady()
    {
        Requested(nameof(CheckIfAdmobRewardedVideoIsReady));
        if (GateClosed) return false;
        if (videoAD is null) return false;
        if (videoAD.CanShowAd()) return true;
        // This query has a side effect: a handle that can no longer show is replaced, while an
        // empty one just answers false.
        LoadVideoAD();
        return false;
    }

    /// <summary>
    /// Does not look at the gate, unlike rewardedInterstitialReady, so its callers test GateClosed
    /// first.
    /// </summary>
    bool rewardedVideoReady => videoAD is not null && videoAD.CanShowAd();

    void showRewardedVideo()
    {
        if (GateClosed) return;
        if (!rewardedVideoReady)
        {
            LoadVideoAD();
            return;
        }
        videoAD!.Show(NoReward);
    }

    /// <summary>
    /// Start-up also schedules this by name, so it has to stay parameterless. Calling it discards a
    /// loaded ad that has not been shown yet.
    /// </summary>
    void LoadVideoAD()
    {
        if (GateClosed) return;
        if (videoAD is not null)
        {
            videoAD.Destroy();
            videoAD = null;
        }
        // The ?? binds tighter than the ?:, so the fallback applies to the configured id alone.
        RewardedAd.Load(Runtime, ShowTestAds ? TestRewardedVideoId : admobRewardedVideoID ?? "", FreshRequest(), (ad, error) =>
        {
            // A failed load stores nothing and is not retried here; the next show request finds no
            // ready ad and loads again.
            if (ad is null || error is not null) return;
            videoAD = ad;
            RegisterRewardedVideoEventHandlers(ad);
        });
    }

    void RegisterRewardedVideoEventHandlers(RewardedAd ad)
    {
        ad.OnAdImpressionRecorded += () => isAdAlreadyShowing = true;
        ad.OnAdFullScreenContentClosed += () =>
        {
            isAdAlreadyShowing = false;
            wentToBackground = false;
            // The handle normally still refers to the ad that just closed, and LoadVideoAD
            // destroys it before asking for another.
            LoadVideoAD();
        };
    }

    // ----- rewarded interstitial -----

    public bool checkIfAdmobRewardedInterstitialIsLoaded()
    {
        Requested(nameof(checkIfAdmobRewardedInterstitialIsLoaded));
        return rewardedInterstitialReady();
    }

    public void ShowAdmobRewardedInterstitial()
    {
        Requested(nameof(ShowAdmobRewardedInterstitial));
        showRewardedInterstitial();
    }

    bool rewardedInterstitialReady() => !GateClosed && rewardedInterstitialAD is not null && rewardedInterstitialAD.CanShowAd();

    void showRewardedInterstitial()
    {
        if (GateClosed) return;
        // The gate was tested above, so a false answer here means the ad is missing or cannot
        // show.
        if (!rewardedInterstitialReady())
        {
            loadAdmobRewardedInterstitial();
            return;
        }
        rewardedInterstitialAD!.Show(NoReward);
    }

    void loadAdmobRewardedInterstitial()
    {
        if (GateClosed) return;
        if (rewardedInterstitialAD is not null)
        {
            rewardedInterstitialAD.Destroy();
            rewardedInterstitialAD = null;
        }
        RewardedInterstitialAd.Load(Runtime, ShowTestAds ? TestRewardedInterstitialId : admobRewardedInterstitialID ?? "", FreshRequest(), (ad, error) =>
        {
            if (ad is null || error is not null) return;
            rewardedInterstitialAD = ad;
            RegisterRewardedInterEventHandlers(ad);
        });
    }

    void RegisterRewardedInterEventHandlers(RewardedInterstitialAd ad)
    {
        ad.OnAdImpressionRecorded += () => isAdAlreadyShowing = true;
        ad.OnAdFullScreenContentClosed += () =>
        {
            isAdAlreadyShowing = false;
            wentToBackground = false;
            loadAdmobRewardedInterstitial();
        };
    }

    // ----- both rewarded formats -----

    public bool CheckIfAdmobRewardVideoRewardInterIsLoaded()
    {
        Requested(nameof(CheckIfAdmobRewardVideoRewardInterIsLoaded));
        if (GateClosed) return false;
        return rewardedVideoReady || rewardedInterstitialReady();
    }

    public void ShowAdmobRewardVideoRewardInter()
    {
        Requested(nameof(ShowAdmobRewardVideoRewardInter));
        if (GateClosed) return;
        // The video has priority; the rewarded interstitial is used only when no video is ready.
        if (rewardedVideoReady) showRewardedVideo();
        else if (rewardedInterstitialReady())
        {
            showRewardedInterstitial();
            // Reaching this branch means no video was ready, so one is requested for next time.
            // The interstitial reloads itself when it closes.
            LoadVideoAD();
        }
        else
        {
            LoadVideoAD();
            // The second load starts a second after the first, so the two do not begin together.
            Invoke(nameof(loadAdmobRewardedInterstitial), 1f);
        }
    }

    // ----- app-open ad -----

    public void LoadAppOpenAd()
    {
        Requested(nameof(LoadAppOpenAd));
        loadAppOpen();
    }

    public void ShowAdmobAppOpenAd()
    {
        Requested(nameof(ShowAdmobAppOpenAd));
        showAppOpen();
    }

    bool IsAdAvailable => thisAppOpenAd is not null && thisAppOpenAd.CanShowAd();

    void loadAppOpen()
    {
        if (GateClosed) return;
        if (thisAppOpenAd is not null)
        {
            thisAppOpenAd.Destroy();
            thisAppOpenAd = null;
        }
        AppOpenAd.Load(Runtime, ShowTestAds ? TestAppOpenId : appOpenAdID ?? "", FreshRequest(), (ad, error) =>
        {
            if (ad is not null && error is null)
            {
                thisAppOpenAd = ad;
                RegisterAppOpenEventHandlers(ad);
                return;
            }
            // Unlike the rewarded loads, a failure is logged. The ad can be missing without an
            // error, hence the fallback text.
            Log.Error($"app open ad failed to load: {error?.ToString() ?? "no ad"}");
        });
    }

    void showAppOpen()
    {
        if (GateClosed) return;
        // A reload empties the handle at once, so nothing shows in this call.
        if (!IsAdAvailable) loadAppOpen();
        if (IsAdAvailable && !isShowingAppOpenAd)
        {
            thisAppOpenAd!.Show();
            // Banners go down right after Show, without waiting for the impression; the closed and
            // failed handlers bring them back.
            HideBannersForAppOpenAd();
        }
    }

    void RegisterAppOpenEventHandlers(AppOpenAd ad)
    {
        ad.OnAdImpressionRecorded += () => isShowingAppOpenAd = true;
        ad.OnAdFullScreenContentClosed += () =>
        {
            isShowingAppOpenAd = false;
            // Emptied before loadAppOpen, so that call finds no handle and does not destroy the
            // closed ad.
            thisAppOpenAd = null;
            wentToBackground = false;
            loadAppOpen();
            ShowBannersForAppOpenAd();
        };
        // The banners were hidden when Show was called, so a failed show must restore them too. No
        // load starts here; the next show request does that.
        ad.OnAdFullScreenContentFailed += _ =>
        {
            isShowingAppOpenAd = false;
            thisAppOpenAd = null;
            ShowBannersForAppOpenAd();
        };
    }

    // The showing flags stay as they are, so exactly the banners that were up come back.
    void HideBannersForAppOpenAd()
    {
        if (GateClosed) return;
        foreach (var s in Slots)
            if (s.View(this) is { } view && s.Showing(this)) view.Hide();
    }

    void ShowBannersForAppOpenAd()
    {
        if (GateClosed) return;
        // The flags are read afresh, so a banner whose flag was cleared while the ad was up stays
        // hidden.
        foreach (var s in Slots)
            if (s.View(this) is { } view && s.Showing(this)) view.Show();
    }
}
