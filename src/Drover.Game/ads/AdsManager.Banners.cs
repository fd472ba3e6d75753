/*
 * Drives the ad manager's banners from one static table that ties each slot to its size, its
 * position and three fields of the manager. A public show call names a slot and goes through
 * showSlot, which either shows the loaded view or has showAdmobBanner reuse or replace an unloaded
 * one. The load result arrives later as an event, and changeBannerBools then finds the slot
 * holding that view and sets its flags. Hide calls work by position rather than by slot, so one
 * call covers the different sizes anchored there. Units are taken in rotation through bannerInc,
 * which all slots share.
 */
using Drover.Platform.Ads;

namespace Drover.Game.Ads;

// Banner slots: each is one size kind at one anchor position, loads the first time it is asked to show,
// and later shows the same banner again without reloading.
public sealed partial class AdsManager
{
    /// <summary>
    /// The numeric value of a member is its row in Slots and its entry in madeAhead, so the order
    /// here must match the table exactly. The names also leave the class as text through
    /// VisibleBannerSlots.
    /// </summary>
    enum Slot
    {
        Top,
        Bottom,
        TopLeft,
        TopRight,
        BottomLeft,
        BottomRight,
        Center,
        RectangleTop,
        RectangleBottom,
        RectangleTopLeft,
        RectangleTopRight,
        RectangleBottomLeft,
        RectangleBottomRight,
        RectangleCenter,
        FullAdaptiveCentre,
        FullAdaptiveTop,
        FullAdaptiveBottom,
        CustomWidthAdaptiveCentre,
        CustomWidthAdaptiveTop,
        CustomWidthAdaptiveTopLeft,
        CustomWidthAdaptiveTopRight,
        CustomWidthAdaptiveBottom,
        CustomWidthAdaptiveBottomLeft,
        CustomWidthAdaptiveBottomRight,
        SmartTop,
        SmartBottom,
    }

    enum SizeKind { Standard, Rectangle, FullWidthAdaptive, CustomWidthAdaptive, Smart }

    /// <summary>
    /// Returns a reference to the field, not its value, so code holding a table row can assign a
    /// new view straight into the manager passed in.
    /// </summary>
    delegate ref BannerView? ViewField(AdsManager m);
    delegate ref bool FlagField(AdsManager m);

    /// <summary>
    /// Holds no view or flag itself, only the way to reach them on a given manager, which is why
    /// one static table can serve the manager of each runtime.
    /// </summary>
    sealed record BannerSlot(Slot Name, SizeKind Kind, AdPosition Position, ViewField View, FlagField Loaded, FlagField Showing);

    /// <summary>
    /// Rows are looked up by index, not searched by name: RectangleBottomLeft is 11, so its row
    /// must be the twelfth. A row inserted or moved without the same change in Slot would make show
    /// calls act on another slot's view and flags.
    /// </summary>
    static readonly BannerSlot[] Slots =
    {
        new(Slot.Top, SizeKind.Standard, AdPosition.Top, m => ref m.bannerViewTop, m => ref m.bannerViewTopLoaded, m => ref m.bannerViewTopShowing),
        new(Slot.Bottom, SizeKind.Standard, AdPosition.Bottom, m => ref m.bannerViewBottom, m => ref m.bannerViewBottomLoaded, m => ref m.bannerViewBottomShowing),
        new(Slot.TopLeft, SizeKind.Standard, AdPosition.TopLeft, m => ref m.bannerViewTopLeft, m => ref m.bannerViewTopLeftLoaded, m => ref m.bannerViewTopLeftShowing),
        new(Slot.TopRight, SizeKind.Standard, AdPosition.TopRight, m => ref m.bannerViewTopRight, m => ref m.bannerViewTopRightLoaded, m => ref m.bannerViewTopRightShowing),
        new(Slot.BottomLeft, SizeKind.Standard, AdPosition.BottomLeft, m => ref m.bannerViewBottomLeft, m => ref m.bannerViewBottomLeftLoaded, m => ref m.bannerViewBottomLeftShowing),
        new(Slot.BottomRight, SizeKind.Standard, AdPosition.BottomRight, m => ref m.bannerViewBottomRight, m => ref m.bannerViewBottomRightLoaded, m => ref m.bannerViewBottomRightShowing),
        new(Slot.Center, SizeKind.Standard, AdPosition.Center, m => ref m.bannerViewCenter, m => ref m.bannerViewCenterLoaded, m => ref m.bannerViewCenterShowing),
        new(Slot.RectangleTop, SizeKind.Rectangle, AdPosition.Top, m => ref m.bannerViewRectangleTop, m => ref m.bannerViewRectangleTopLoaded, m => ref m.bannerViewRectangleTopShowing),
        new(Slot.RectangleBottom, SizeKind.Rectangle, AdPosition.Bottom, m => ref m.bannerViewRectangleBottom, m => ref m.bannerViewRectangleBottomLoaded, m => ref m.bannerViewRectangleBottomShowing),
        new(Slot.RectangleTopLeft, SizeKind.Rectangle, AdPosition.TopLeft, m => ref m.bannerViewRectangleTopLeft, m => ref m.bannerViewRectangleTopLeftLoaded, m => ref m.bannerViewRectangleTopLeftShowing),
        new(Slot.RectangleTopRight, SizeKind.Rectangle, AdPosition.TopRight, m => ref m.bannerViewRectangleTopRight, m => ref m.bannerViewRectangleTopRightLoaded, m => ref m.bannerViewRectangleTopRightShowing),
        new(Slot.RectangleBottomLeft, SizeKind.Rectangle, AdPosition.BottomLeft, m => ref m.bannerViewRectangleBottomLeft, m => ref m.bannerViewRectangleBottomLeftLoaded, m => ref m.bannerViewRectangleBottomLeftShowing),
        new(Slot.RectangleBottomRight, SizeKind.Rectangle, AdPosition.BottomRight, m => ref m.bannerViewRectangleBottomRight, m => ref m.bannerViewRectangleBottomRightLoaded, m => ref m.bannerViewRectangleBottomRightShowing),
        new(Slot.RectangleCenter, SizeKind.Rectangle, AdPosition.Center, m => ref m.bannerViewRectangleCenter, m => ref m.bannerViewRectangleCenterLoaded, m => ref m.bannerViewRectangleCenterShowing),
        new(Slot.FullAdaptiveCentre, SizeKind.FullWidthAdaptive, AdPosition.Center, m => ref m.bannerViewFullAdaptiveCentre, m => ref m.bannerViewFullAdaptiveCentreLoaded, m => ref m.bannerViewFullAdaptiveCentreShowing),
        new(Slot.FullAdaptiveTop, SizeKind.FullWidthAdaptive, AdPosition.Top, m => ref m.bannerViewFullAdaptiveTop, m => ref m.bannerViewFullAdaptiveTopLoaded, m => ref m.bannerViewFullAdaptiveTopShowing),
        new(Slot.FullAdaptiveBottom, SizeKind.FullWidthAdaptive, AdPosition.Bottom, m => ref m.bannerViewFullAdaptiveBottom, m => ref m.bannerViewFullAdaptiveBottomLoaded, m => ref m.bannerViewFullAdaptiveBottomShowing),
        new(Slot.CustomWidthAdaptiveCentre, SizeKind.CustomWidthAdaptive, AdPosition.Center, m => ref m.bannerViewCustomWidthAdaptiveCentre, m => ref m.bannerViewCustomWidthAdaptiveCentreLoaded, m => ref m.bannerViewCustomWidthAdaptiveCentreShowing),
        new(Slot.CustomWidthAdaptiveTop, SizeKind.CustomWidthAdaptive, AdPosition.Top, m => ref m.bannerViewCustomWidthAdaptiveTop, m => ref m.bannerViewCustomWidthAdaptiveTopLoaded, m => ref m.bannerViewCustomWidthAdaptiveTopShowing),
        new(Slot.CustomWidthAdaptiveTopLeft, SizeKind.CustomWidthAdaptive, AdPosition.TopLeft, m => ref m.bannerViewCustomWidthAdaptiveTopLeft, m => ref m.bannerViewCustomWidthAdaptiveTopLeftLoaded, m => ref m.bannerViewCustomWidthAdaptiveTopLeftShowing),
        new(Slot.CustomWidthAdaptiveTopRight, SizeKind.CustomWidthAdaptive, AdPosition.TopRight, m => ref m.bannerViewCustomWidthAdaptiveTopRight, m => ref m.bannerViewCustomWidthAdaptiveTopRightLoaded, m => ref m.bannerViewCustomWidthAdaptiveTopRightShowing),
        new(Slot.CustomWidthAdaptiveBottom, SizeKind.CustomWidthAdaptive, AdPosition.Bottom, m => ref m.bannerViewCustomWidthAdaptiveBottom, m => ref m.bannerViewCustomWidthAdaptiveBottomLoaded, m => ref m.bannerViewCustomWidthAdaptiveBottomShowing),
        new(Slot.CustomWidthAdaptiveBottomLeft, SizeKind.CustomWidthAdaptive, AdPosition.BottomLeft, m => ref m.bannerViewCustomWidthAdaptiveBottomLeft, m => ref m.bannerViewCustomWidthAdaptiveBottomLeftLoaded, m => ref m.bannerViewCustomWidthAdaptiveBottomLeftShowing),
        new(Slot.CustomWidthAdaptiveBottomRight, SizeKind.CustomWidthAdaptive, AdPosition.BottomRight, m => ref m.bannerViewCustomWidthAdaptiveBottomRight, m => ref m.bannerViewCustomWidthAdaptiveBottomRightLoaded, m => ref m.bannerViewCustomWidthAdaptiveBottomRightShowing),
        new(Slot.SmartTop, SizeKind.Smart, AdPosition.Top, m => ref m.bannerViewSmartTop, m => ref m.bannerViewSmartTopLoaded, m => ref m.bannerViewSmartTopShowing),
        new(Slot.SmartBottom, SizeKind.Smart, AdPosition.Bottom, m => ref m.bannerViewSmartBottom, m => ref m.bannerViewSmartBottomLoaded, m => ref m.bannerViewSmartBottomShowing),
    };

    /// <summary>Slot names whose banner is on screen now, in slot order.</summary>
    public IEnumerable<string> VisibleBannerSlots()
    {
        // Asks the views themselves instead of the Showing flags, and does so lazily, so the
        // answer reflects the moment of enumeration. A view still waiting in madeAhead is not in a
        // slot and is not reported.
        foreach (var s in Slots)
            if (s.View(this) is { Visible: true }) yield return s.Name.ToString();
    }

    /// <summary>
    /// The show methods differ only in the slot they name and the text they log. That text comes
    /// from nameof, so renaming a method also changes what scripted sessions read from the request
    /// log.
    /// </summary>
    public void showAdMobBannerTop() => showSlot(nameof(showAdMobBannerTop), Slot.Top);
    public void showAdMobBannerBottom() => showSlot(nameof(showAdMobBannerBottom), Slot.Bottom);
    public void showAdMobBannerTopLeft() => showSlot(nameof(showAdMobBannerTopLeft), Slot.TopLeft);
    public void showAdMobBannerTopRight() => showSlot(nameof(showAdMobBannerTopRight), Slot.TopRight);
    public void showAdMobBannerBottomLeft() => showSlot(nameof(showAdMobBannerBottomLeft), Slot.BottomLeft);
    public void showAdMobBannerBottomRight() => showSlot(nameof(showAdMobBannerBottomRight), Slot.BottomRight);
    public void showAdMobBannerCenter() => showSlot(nameof(showAdMobBannerCenter), Slot.Center);
    public void showAdMobRectangleBannerTop() => showSlot(nameof(showAdMobRectangleBannerTop), Slot.RectangleTop);
    public void showAdMobRectangleBannerBottom() => showSlot(nameof(showAdMobRectangleBannerBottom), Slot.RectangleBottom);
    public void showAdMobRectangleBannerTopLeft() => showSlot(nameof(showAdMobRectangleBannerTopLeft), Slot.RectangleTopLeft);
    public void showAdMobRectangleBannerTopRight() => showSlot(nameof(showAdMobRectangleBannerTopRight), Slot.RectangleTopRight);
    public void showAdMobRectangleBannerBottomLeft() => showSlot(nameof(showAdMobRectangleBannerBottomLeft), Slot.RectangleBottomLeft);
    public void showAdMobRectangleBannerBottomRight() => showSlot(nameof(showAdMobRectangleBannerBottomRight), Slot.RectangleBottomRight);
    public void showAdMobRectangleBannerCenter() => showSlot(nameof(showAdMobRectangleBannerCenter), Slot.RectangleCenter);
    public void showAdmobAdpativeBannerCenter() => showSlot(nameof(showAdmobAdpativeBannerCenter), Slot.FullAdaptiveCentre);
    public void showAdmobAdpativeBannerTop() => showSlot(nameof(showAdmobAdpativeBannerTop), Slot.FullAdaptiveTop);
    public void showAdmobAdpativeBannerBottom() => showSlot(nameof(showAdmobAdpativeBannerBottom), Slot.FullAdaptiveBottom);
    public void showAdmobAdpativeBannerTopCustomWidth() => showSlot(nameof(showAdmobAdpativeBannerTopCustomWidth), Slot.CustomWidthAdaptiveTop);
    public void showAdmobAdpativeBannerTopLeftCustomWidth() => showSlot(nameof(showAdmobAdpativeBannerTopLeftCustomWidth), Slot.CustomWidthAdaptiveTopLeft);
    public void showAdmobAdpativeBannerTopRightCustomWidth() => showSlot(nameof(showAdmobAdpativeBannerTopRightCustomWidth), Slot.CustomWidthAdaptiveTopRight);
    public void showAdmobAdpativeBannerBottomCustomWidth() => showSlot(nameof(showAdmobAdpativeBannerBottomCustomWidth), Slot.CustomWidthAdaptiveBottom);
    public void showAdmobAdpativeBannerBottomLeftCustomWidth() => showSlot(nameof(showAdmobAdpativeBannerBottomLeftCustomWidth), Slot.CustomWidthAdaptiveBottomLeft);
    public void showAdmobAdpativeBannerBottomRightCustomWidth() => showSlot(nameof(showAdmobAdpativeBannerBottomRightCustomWidth), Slot.CustomWidthAdaptiveBottomRight);
    public void showAdmobSmartBannerTop() => showSlot(nameof(showAdmobSmartBannerTop), Slot.SmartTop);
    public void showAdmobSmartBannerBottom() => showSlot(nameof(showAdmobSmartBannerBottom), Slot.SmartBottom);

    /// <summary>
    /// Hides by position: this one covers the standard, rectangle, full width, custom width and
    /// smart slots at the top, whichever of them was shown.
    /// </summary>
    public void hideAdmobTopBanner() => hideAt(nameof(hideAdmobTopBanner), AdPosition.Top);
    public void hideAdmobBottomBanner() => hideAt(nameof(hideAdmobBottomBanner), AdPosition.Bottom);
    public void hideAdmobTopLeftBanner() => hideAt(nameof(hideAdmobTopLeftBanner), AdPosition.TopLeft);
    public void hideAdmobTopRightBanner() => hideAt(nameof(hideAdmobTopRightBanner), AdPosition.TopRight);
    public void hideAdmobBottomLeftBanner() => hideAt(nameof(hideAdmobBottomLeftBanner), AdPosition.BottomLeft);
    public void hideAdmobBottomRightBanner() => hideAt(nameof(hideAdmobBottomRightBanner), AdPosition.BottomRight);
    public void hideAdmobCenterBanner() => hideAt(nameof(hideAdmobCenterBanner), AdPosition.Center);

    /// <summary>
    /// Calls hideSlotsAt rather than hideAt, so the log gets one entry for the whole operation
    /// instead of one for each of the seven positions.
    /// </summary>
    public void hideAllAdmobBanners()
    {
        Requested(nameof(hideAllAdmobBanners));
        foreach (var p in new[] { AdPosition.Top, AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.BottomRight, AdPosition.Center, AdPosition.TopLeft, AdPosition.TopRight })
            hideSlotsAt(p);
    }

    void showSlot(string operation, Slot name)
    {
        // Logged before the gate is tested, so the request is recorded even on a device where no
        // banner will be made.
        Requested(operation);
        if (GateClosed) return;
        var slot = Slots[(int)name];
        // A ref local: the assignments below write into the manager's own field, where
        // changeBannerBools will look for the view when its load event comes.
        ref var view = ref slot.View(this);
        // False before the first request, while a load is still pending and after a failed one, so
        // in all three cases a repeated request asks for an ad again.
        if (!slot.Loaded(this))
        {
            // The view moves from madeAhead into the slot and its old place is emptied, so it has
            // one holder and cannot be handed out twice. From here it counts as an unloaded view
            // that showAdmobBanner may reuse.
            if (view is null && madeAhead[(int)name] is { } ahead) (view, madeAhead[(int)name]) = (ahead, null);
            // The old view, if any, goes (or asks again); the flags wait for the load result.
            view = showAdmobBanner(view, SizeOf(slot.Kind), slot.Position);
        }
        else if (view is not null)
        {
            // A loaded banner needs no new request and uses up no unit from the rotation.
            view.Show();
            slot.Showing(this) = true;
        }
    }

    /// <summary>
    /// The adaptive sizes are obtained anew on each call, and showAdmobBanner compares the result
    /// with the size of the existing view. Smart is served by the default arm, so a kind added
    /// without an arm of its own would get the smart size too.
    /// </summary>
    static AdSize SizeOf(SizeKind kind) => kind switch
    {
        SizeKind.Standard => AdSize.Banner,
        SizeKind.Rectangle => AdSize.MediumRectangle,
        SizeKind.FullWidthAdaptive => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
        SizeKind.CustomWidthAdaptive => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(500),
        _ => AdSize.SmartBanner,
    };

    /// <summary>The unit the next banner is made for; <paramref name="advance"/> moves on to the one after.</summary>
    string NextBannerUnit(bool advance)
    {
        // Returns before the rotation is touched, so bannerInc stands still while test ads are on.
        if (ShowTestAds) return TestBannerId;
        // An empty entry, an empty list or an index out of range yields the test unit instead of
        // failing.
        string unit = bannerInc >= 0 && bannerInc < admobBannerIds.Count && !string.IsNullOrEmpty(admobBannerIds[bannerInc]) ? admobBannerIds[bannerInc] : TestBannerId;
        if (advance)
        {
            // Wraps at the end: with three units and bannerInc at 2, the third unit is returned
            // and the index goes to 3, then 0. An empty entry still takes its turn, and an empty
            // list brings the index back to 0.
            bannerInc++;
            if (bannerInc >= admobBannerIds.Count) bannerInc = 0;
        }
        return unit;
    }

    // Views made ahead of a slot's first request, unloaded, by slot.
    readonly BannerView?[] madeAhead = new BannerView?[Slots.Length];

    /// <summary>
    /// Makes the bottom-left rectangle's view ahead, as a level opens: its panels first ask for it while driving
    /// (the pause), and making it then allocated in a level already shown.
    /// </summary>
    internal void prepareRectangleBannerBottomLeft()
    {
        if (GateClosed) return;
        var slot = Slots[(int)Slot.RectangleBottomLeft];
        // At most one view is kept for the slot, whether already in use or still waiting, so
        // repeated calls as levels open make nothing new.
        if (slot.View(this) is not null || madeAhead[(int)slot.Name] is not null) return;
        // Looks at the next unit without taking it. The first show request then gets the same unit
        // and can reuse this view, unless another slot has advanced the rotation to a different
        // unit in between; in that case the view is destroyed and replaced.
        var view = new BannerView(Runtime, NextBannerUnit(advance: false), SizeOf(slot.Kind), slot.Position);
        // Listeners are attached here because the reuse path in showAdmobBanner adds none; without
        // this the slot would never learn that its banner had loaded.
        ListenToAdEvents(view);
        madeAhead[(int)slot.Name] = view;
    }

    /// <summary>
    /// Returns the view the slot must hold from now on; the caller has to store it, since the one
    /// passed in may have been destroyed.
    /// </summary>
    BannerView? showAdmobBanner(BannerView? view, AdSize size, AdPosition position)
    {
        if (GateClosed) return null;
        // Advances on each request, reused view or not. With units A and B, a slot that failed on
        // A is next offered B, so its view no longer matches and is replaced; with a single unit
        // the view is kept.
        string unit = NextBannerUnit(advance: true);
        // A view that has not loaded asks again as itself when it would be made the same: a new one at every pause
        // of a player offline or without a fill made a view, its listeners and its request each time.
        if (view is { IsDestroyed: false, IsLoaded: false } && view.Unit == unit && view.Size == size && view.Position == position)
        {
            // A hide at this position may have come since the last request, so the view is made
            // visible again before it loads.
            view.Show();
            view.LoadAd(FreshRequest());
            return view;
        }
        view?.Destroy();
        var banner = new BannerView(Runtime, unit, size, position);
        banner.LoadAd(FreshRequest());
        ListenToAdEvents(banner);
        return banner;
    }

    /// <summary>
    /// Must run once for each view, as a second call would add a second pair of handlers. The
    /// handlers capture the view and not a slot, so the slot is looked up when the event fires.
    /// </summary>
    void ListenToAdEvents(BannerView view)
    {
        view.OnBannerAdLoaded += () => changeBannerBools(view, true);
        // Clearing the flags sends the next show request back through showAdmobBanner, which is
        // the only retry made here.
        view.OnBannerAdLoadFailed += _ => changeBannerBools(view, false);
    }

    void changeBannerBools(BannerView view, bool state)
    {
        foreach (var s in Slots)
        {
            // Matches by identity. An event from a view that has since been replaced finds no slot
            // and changes nothing, so it cannot overwrite the flags of its successor.
            if (!ReferenceEquals(s.View(this), view)) continue;
            s.Loaded(this) = state;
            s.Showing(this) = state;
            return;
        }
    }

    /// <summary>
    /// Does not test the gate: with no views made, only the Showing flags are cleared.
    /// </summary>
    void hideAt(string operation, AdPosition position)
    {
        Requested(operation);
        hideSlotsAt(position);
    }

    // The table lists each position's slots in the order standard, rectangle, full width, custom width, smart.
    void hideSlotsAt(AdPosition position)
    {
        foreach (var s in Slots)
        {
            if (s.Position != position) continue;
            // The view is hidden, not destroyed, and Loaded is left alone, so a loaded banner can
            // return at once on the next show. Slots never asked for have a null view and are
            // passed over.
            s.View(this)?.Hide();
            s.Showing(this) = false;
        }
    }
}
