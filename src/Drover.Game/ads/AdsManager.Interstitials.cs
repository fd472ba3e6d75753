/*
 * Keeps up to five interstitials loaded ahead of time and spends one per request. Show and refill
 * meet in showInterstitialSlot, which schedules the refill itself once an ad has been shown; the
 * request schedules it only when no slot could show. A refill goes through reloadInterstitialSlot,
 * which drops the old handle, picks the unit and starts a load whose callback stores the new ad
 * and hooks its events. Those events maintain isAdAlreadyShowing and wentToBackground, which
 * DelayInAppOpen reads before it shows an app-open ad.
 */
using Drover.Platform.Ads;

namespace Drover.Game.Ads;

// Five interstitial slots, each loading from its own unit. A request shows the first ready slot in slot order
// and then refills all five on a staggered schedule.
public sealed partial class AdsManager
{
    const int InterstitialSlots = 5;

    public void showAdmobInterstitial()
    {
        Requested(nameof(showAdmobInterstitial));
        if (GateClosed) return;
        for (int k = 0; k < InterstitialSlots; k++)
            if (showInterstitialSlot(k)) return;
        tryToLoadAllInterstitials();
    }

    // Pending reloads are never cancelled: two refills in quick succession load every slot twice.
    void tryToLoadAllInterstitials()
    {
        // Invoke takes a method name and no arguments, hence one parameterless loader per slot.
        // Slot k starts after 0.5 * (k + 1) seconds, so slot 3 starts after 2.
        Invoke(nameof(loadAdMobInterstital0), 0.5f);
        Invoke(nameof(loadAdMobInterstital1), 1f);
        Invoke(nameof(loadAdMobInterstital2), 1.5f);
        Invoke(nameof(loadAdMobInterstital3), 2f);
        Invoke(nameof(loadAdMobInterstital4), 2.5f);
    }

    void loadAdMobInterstital0() => reloadInterstitialSlot(0);
    void loadAdMobInterstital1() => reloadInterstitialSlot(1);
    void loadAdMobInterstital2() => reloadInterstitialSlot(2);
    void loadAdMobInterstital3() => reloadInterstitialSlot(3);
    void loadAdMobInterstital4() => reloadInterstitialSlot(4);

    void loadInterstitialAdCustom0(string adUnitId) => loadInterstitialSlot(0, adUnitId);
    void loadInterstitialAdCustom1(string adUnitId) => loadInterstitialSlot(1, adUnitId);
    void loadInterstitialAdCustom2(string adUnitId) => loadInterstitialSlot(2, adUnitId);
    void loadInterstitialAdCustom3(string adUnitId) => loadInterstitialSlot(3, adUnitId);
    void loadInterstitialAdCustom4(string adUnitId) => loadInterstitialSlot(4, adUnitId);

    void RegisterInterEvents0(InterstitialAd ad) => registerInterstitialSlotEvents(0, ad);
    void RegisterInterEvents1(InterstitialAd ad) => registerInterstitialSlotEvents(1, ad);
    void RegisterInterEvents2(InterstitialAd ad) => registerInterstitialSlotEvents(2, ad);
    void RegisterInterEvents3(InterstitialAd ad) => registerInterstitialSlotEvents(3, ad);
    void RegisterInterEvents4(InterstitialAd ad) => registerInterstitialSlotEvents(4, ad);

    bool showAdmobInter0() => showInterstitialSlot(0);
    bool showAdmobInter1() => showInterstitialSlot(1);
    bool showAdmobInter2() => showInterstitialSlot(2);
    bool showAdmobInter3() => showInterstitialSlot(3);
    bool showAdmobInter4() => showInterstitialSlot(4);

    /// <summary>
    /// Returns the field itself by reference, so an assignment through the result changes the
    /// handle the other methods see.
    /// </summary>
    ref InterstitialAd? interstitialSlot(int k)
    {
        switch (k)
        {
            case 0: return ref interstitialAd0;
            case 1: return ref interstitialAd1;
            case 2: return ref interstitialAd2;
            case 3: return ref interstitialAd3;
            case 4: return ref interstitialAd4;
            default: throw new ArgumentOutOfRangeException(nameof(k));
        }
    }

    void reloadInterstitialSlot(int k)
    {
        if (GateClosed) return;
        ref var slot = ref interstitialSlot(k);
        // The old ad goes even if it could still show, and the slot stays empty until a load
        // succeeds.
        if (slot is not null)
        {
            slot.Destroy();
            slot = null;
        }
        // Test mode ignores the list. Otherwise a short list leaves the later slots empty: with
        // three ids, slots 3 and 4 are cleared but not loaded.
        if (ShowTestAds) loadInterstitialSlot(k, TestInterstitialId);
        else if (admobInterstitialIds.Count > k) loadInterstitialSlot(k, admobInterstitialIds[k]);
    }

    void loadInterstitialSlot(int k, string adUnitId)
    {
        InterstitialAd.Load(Runtime, adUnitId, FreshRequest(), (ad, error) =>
        {
            // Overlapping loads of one slot: the last successful answer holds it. Failures are silent.
            if (ad is null || error is not null) return;
            interstitialSlot(k) = ad;
            registerInterstitialSlotEvents(k, ad);
        });
    }

    void registerInterstitialSlotEvents(int k, InterstitialAd ad)
    {
        ad.OnAdImpressionRecorded += () => isAdAlreadyShowing = true;
        ad.OnAdFullScreenContentClosed += () =>
        {
            // With this flag down, a DelayInAppOpen still pending from the resume does not follow
            // this ad with an app-open ad.
            wentToBackground = false;
            reloadInterstitialSlot(k);
            isAdAlreadyShowing = false;
        };
    }

    // Not gated itself: the request that calls it is.
    bool showInterstitialSlot(int k)
    {
        var ad = interstitialSlot(k);
        // An ad that cannot show keeps its slot until the next refill, and the caller moves on to
        // the next slot.
        if (ad is null || !ad.CanShowAd()) return false;
        ad.Show();
        tryToLoadAllInterstitials();
        return true;
    }
}
