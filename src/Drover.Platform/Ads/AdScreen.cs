/*
 * Builds one canvas with three layers, banners, full-screen ad and consent form, and switches them
 * on and off as ads come and go. Create must finish before anything else is used, because Build
 * fills the widget fields the other methods read. A full-screen ad passes from opening to Shown in
 * a posted action, is dressed for its format, and leaves through Dismiss, which posts the closed
 * event. For rewarded ads, Update runs the countdown and hands out the reward once. Consent
 * answers go back through a stored callback, and they also decide whether the banner layer stays
 * active.
 */
using System.Numerics;
using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Platform.Ads;

/// <summary>
/// The network's own screen, over the game on a canvas that survives scene loads: banner boxes, the full-screen ad
/// overlay and the consent form. It also delivers the network's answers, once a frame.
/// </summary>
public sealed class AdScreen : Behaviour
{
    public const int SortOrder = 1000;

    static readonly Color Ink = Color.Rgb(0x202124);
    static readonly Color Grey = Color.Rgb(0x5F6368);
    static readonly Color Edge = Color.Rgb(0xDADCE0);
    static readonly Color Badge = Color.Rgb(0xFBBC04);
    static readonly Color Blue = Color.Rgb(0x1A73E8);

    /// <summary>
    /// The null! fields have no value until Create sets network and Build sets the widgets. Both
    /// happen before Create returns, so the other methods use them without null checks.
    /// </summary>
    AdNetwork network = null!;
    GameObject banners = null!;
    GameObject fullScreen = null!;
    GameObject consent = null!;
    Image hero = null!;
    Image heroBase = null!;
    Text heroTitle = null!;
    Text heroFormat = null!;
    Text headline = null!;
    Text unitLine = null!;
    GameObject closeButton = null!;
    GameObject continueButton = null!;
    GameObject countdown = null!;
    GameObject progressTrack = null!;
    Image progress = null!;
    Text countdownText = null!;

    /// <summary>
    /// Holds the ad from the call to Open until its posted action runs. BusyReason reads it, so a
    /// second ad is refused in that gap too, when Shown is still null.
    /// </summary>
    FullScreenAd? opening;
    Action<Reward>? rewardEarned;
    /// <summary>
    /// A moment on Time.RealClock, not a duration. Open sets it when the ad appears, and it has a
    /// meaning only while a rewarded ad is shown.
    /// </summary>
    double rewardAt;
    bool rewardGiven;
    /// <summary>
    /// The whole second last written to the countdown. SecondsToReward is never below 0, so -1
    /// matches no real value and forces the first write.
    /// </summary>
    int shownSeconds = -1;
    Action<bool>? consentAnswer;

    /// <summary>The full-screen ad on screen.</summary>
    public FullScreenAd? Shown { get; private set; }

    public bool ConsentShowing => consent.ActiveSelf;
    /// <summary>
    /// Dismiss hides the whole layer but leaves the button's own flag as it was, so the flag alone
    /// could still describe the previous ad. The check on Shown rules that out.
    /// </summary>
    public bool CloseButtonShowing => Shown is not null && closeButton.ActiveSelf;
    public bool ContinueButtonShowing => Shown is not null && continueButton.ActiveSelf;
    /// <summary>
    /// Rounds up and stops at zero: 4.2 seconds left reads 5, and 0 appears only once the time has
    /// come.
    /// </summary>
    public int SecondsToReward => Math.Max(0, (int)Math.Ceiling(rewardAt - Time.RealClock));

    /// <summary>
    /// Attaches the canvas and the filling rectangle before the screen component, then builds the
    /// widgets under that root. The returned screen is complete, with the full-screen and consent
    /// layers hidden.
    /// </summary>
    internal static AdScreen Create(Runtime runtime, AdNetwork network)
    {
        var root = runtime.CreateObject("AdNetworkScreen");
        root.AddComponent<Canvas>().sortOrder = SortOrder;
        root.AddComponent<UiRect>().Fill();
        var screen = root.AddComponent<AdScreen>();
        screen.network = network;
        screen.Keep();
        screen.Build();
        return screen;
    }

    void Keep() => DontDestroyOnLoad();

    /// <summary>
    /// Drives only the rewarded countdown; for other ads, or once the reward is given, it returns
    /// at once. The attribute has the runtime compile the method fully optimized from the start,
    /// outside tiered compilation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        if (Shown is null || !Shown.Rewarded || rewardGiven) return;
        float length = network.RewardSeconds;
        // The filled share is the time already watched: with a length of 5 and 2 seconds left it
        // is 1 - 2/5 = 0.6. A length of zero or less gives a full bar and avoids the division.
        progress.fillAmount = length <= 0 ? 1 : Math.Clamp(1f - (float)(rewardAt - Time.RealClock) / length, 0f, 1f);
        int left = SecondsToReward;
        // The text is rebuilt only when the whole second changes, not on each frame.
        if (left != shownSeconds)
        {
            shownSeconds = left;
            countdownText.text = $"Reward in {left} s";
        }
        // The tiny tolerance lets a clock that falls short of rewardAt by mere rounding count as
        // having reached it.
        if (Time.RealClock + 1e-9 < rewardAt) return;
        // Set before the callback runs, so an exception or a nested call cannot lead to a second
        // reward.
        rewardGiven = true;
        progress.fillAmount = 1;
        countdownText.text = "Reward earned";
        // Dress hides this button for rewarded ads, so the ad cannot be closed through CloseAd
        // until this point.
        closeButton.SetActive(true);
        // The field is emptied before the call, so the callback is used once even if it closes the
        // ad itself.
        var earned = rewardEarned;
        rewardEarned = null;
        // An ad destroyed while on screen still gets its close button above, but its reward
        // callback is dropped.
        if (earned is not null && !Shown.IsDestroyed)
        {
            // A failing game callback is logged and the frame goes on; only OutOfMemoryException
            // passes through.
            try { earned(new Reward("coins", 1)); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"ad network reward callback: {e.GetType().Name}: {e.Message}"); }
        }
    }

    // ----- full-screen ads -----

    internal string? BusyReason() =>
        ConsentShowing ? "The consent form is showing"
        : opening is not null || Shown is not null ? "Another ad is already showing"
        : null;

    /// <summary>
    /// Compares by reference, so another ad with the same unit does not match. An ad still waiting
    /// to appear counts as well.
    /// </summary>
    internal bool IsOnScreenOrOpening(FullScreenAd ad) => ReferenceEquals(ad, opening) || ReferenceEquals(ad, Shown);

    /// <summary>
    /// Makes no busy check of its own; the caller has to consult BusyReason first, or a waiting or
    /// shown ad would be replaced.
    /// </summary>
    internal void Open(FullScreenAd ad, Action<Reward>? reward)
    {
        opening = ad;
        network.Post(0, () =>
        {
            // Cleared in the same action that sets Shown, so no other code finds the screen free
            // between the two.
            opening = null;
            Shown = ad;
            rewardEarned = reward;
            rewardGiven = false;
            // The countdown starts when the ad appears, not when Open was called. It must be set
            // before Dress, which writes the remaining seconds into the countdown text.
            rewardAt = Time.RealClock + network.RewardSeconds;
            shownSeconds = -1;
            Dress(ad);
            fullScreen.SetActive(true);
            // Raised last, so a handler finds the ad dressed, visible and recorded in Shown.
            ad.RaiseOpened();
        });
    }

    /// <summary>
    /// The same widgets serve one ad after another, so everything that differs between formats is
    /// set again here. A format with no case of its own gets the interstitial look.
    /// </summary>
    void Dress(FullScreenAd ad)
    {
        (Color color, string name, string line) = ad.Format switch
        {
            "rewarded" => (Color.Rgb(0x34A853), "Rewarded video", "Watch to the end to earn your reward."),
            "rewardedInterstitial" => (Color.Rgb(0x9334E6), "Rewarded interstitial", "Keep watching to earn your reward."),
            "appopen" => (Color.Rgb(0xF29900), "App open", "Welcome back! This is a test app open ad."),
            _ => (Blue, "Interstitial", "This is a test interstitial ad."),
        };
        hero.color = heroBase.color = color;
        heroFormat.text = name;
        headline.text = line;
        unitLine.text = "Ad unit " + ad.Unit;
        bool appOpen = ad is AppOpenAd;
        continueButton.SetActive(appOpen);
        // An app-open ad has the continue button instead, and a rewarded ad starts without a close
        // button until Update turns it on. Other ads can be closed at once.
        closeButton.SetActive(!appOpen && !ad.Rewarded);
        countdown.SetActive(ad.Rewarded);
        progressTrack.SetActive(ad.Rewarded);
        progress.color = color;
        // Takes away the fill left by the previous rewarded ad.
        progress.fillAmount = 0;
        if (ad.Rewarded) countdownText.text = $"Reward in {SecondsToReward} s";
    }

    /// <summary>The close button of a full-screen ad.</summary>
    public void CloseAd()
    {
        // The button's state is the permission to close, so a call from code during a reward
        // countdown does nothing, just as a press would.
        if (Shown is null || !closeButton.ActiveSelf) return;
        Dismiss();
    }

    /// <summary>The continue button of an app-open ad.</summary>
    public void ContinueToApp()
    {
        if (Shown is null || !continueButton.ActiveSelf) return;
        Dismiss();
    }

    /// <summary>
    /// Both callers have checked that Shown is set. The ad is kept in a local because the field is
    /// cleared before the closed event is posted; a handler of that event can then open the next
    /// ad.
    /// </summary>
    void Dismiss()
    {
        var ad = Shown!;
        Shown = null;
        // An ad that leaves takes its unused reward callback with it.
        rewardEarned = null;
        fullScreen.SetActive(false);
        network.Post(0, ad.RaiseClosed);
    }

    // ----- consent -----

    internal void ShowConsentForm(Action<bool> answer)
    {
        // Kept until AnswerConsent takes it; showing the form again before an answer replaces it.
        consentAnswer = answer;
        consent.SetActive(true);
    }

    public void AgreeConsent() => AnswerConsent(true);

    public void DeclineConsent() => AnswerConsent(false);

    /// <summary>
    /// Both buttons end here. The form must be showing, so a second press after the first answer
    /// has no effect.
    /// </summary>
    void AnswerConsent(bool agreed)
    {
        if (!consent.ActiveSelf) return;
        consent.SetActive(false);
        var answer = consentAnswer;
        // Emptied before the call, so a callback that shows the form again does not have its new
        // handler wiped.
        consentAnswer = null;
        // Declining turns advertising off: banners already on screen go with it.
        banners.SetActive(agreed || network.ConsentMode == ConsentMode.NotRequired);
        answer?.Invoke(agreed);
    }

    // ----- banners -----

    internal GameObject CreateBannerBox(BannerView view)
    {
        // Height, font sizes and text widths are worked out once, from the canvas as it is now.
        // Only the outer width of a full-width box follows later changes.
        var ui = Runtime.Ui;
        var size = view.Size.On(ui.CanvasWidth, ui.CanvasHeight);
        var box = banners.CreateChild("Banner " + view.Unit);
        var rect = box.AddComponent<UiRect>();
        var (anchor, pivot) = view.Position switch
        {
            AdPosition.Top => (new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AdPosition.Bottom => (new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AdPosition.TopLeft => (new Vector2(0, 0), new Vector2(0, 0)),
            AdPosition.TopRight => (new Vector2(1, 0), new Vector2(1, 0)),
            AdPosition.BottomLeft => (new Vector2(0, 1), new Vector2(0, 1)),
            AdPosition.BottomRight => (new Vector2(1, 1), new Vector2(1, 1)),
            _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
        };
        // Anchor and pivot are the same point, so a zero offset puts the box flush against its
        // edge or corner, inside the screen. Y is 0 at the top and 1 at the bottom.
        rect.Place(anchor, Vector2.Zero, size, pivot);
        if (view.Size.SpansWidth)
        {
            // Full-width banners follow the window's width.
            rect.anchorMin = new Vector2(0, anchor.Y);
            rect.anchorMax = new Vector2(1, anchor.Y);
            // Zero side offsets make the box reach both anchors, while the Y offsets from Place
            // are kept and with them the height.
            rect.offsetMin = new Vector2(0, rect.offsetMin.Y);
            rect.offsetMax = new Vector2(0, rect.offsetMax.Y);
        }
        var face = box.AddComponent<Image>();
        face.color = Color.White;
        face.shape = ImageShape.Rect;
        face.borderColor = Edge;
        face.borderWidth = 2;

        float h = size.Y;
        // The main font is 30% of the height within 13 to 30: a height of 50 gives 15, 32 gives 13
        // and 250 gives 30.
        float main = Math.Clamp(h * 0.3f, 13f, 30f);
        // Only tall boxes have room for art. At a height of 250 it runs from 8 to 133, and the
        // first text line is placed at 170, below it.
        if (h >= 120)
        {
            var art = Element(box, "Art", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(size.X - 16, h * 0.5f), new Vector2(0.5f, 0));
            Paint(art, Color.Rgb(0xE8F0FE), ImageShape.Rounded, 10).raycastTarget = false;
            Label(art, "Title", "Test Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 40, h * 0.3f), h * 0.16f, Blue, bold: true);
        }
        var badge = Element(box, "Badge", new Vector2(0, 0), new Vector2(4, 4), new Vector2(h < 80 ? 50 : 76, h < 80 ? 17 : 24), new Vector2(0, 0));
        Paint(badge, Badge, ImageShape.Rounded, 4).raycastTarget = false;
        Label(badge, "Text", "Test Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, badge.GetComponent<UiRect>()!.Size, h < 80 ? 11 : 15, Ink, bold: true);
        float w = view.Size.SpansWidth ? ui.CanvasWidth : size.X;
        string shape = view.Size.Kind switch
        {
            AdSizeKind.AnchoredAdaptive => $"an adaptive {w:0}\u00D7{h:0}",
            AdSizeKind.Smart => $"a smart {w:0}\u00D7{h:0}",
            _ => $"a {size.X:0}\u00D7{h:0}",
        };
        // Both lines move down when there is art: 170 and 212.5 at a height of 250, against 20 and
        // 37 at a height of 50.
        float firstY = h >= 120 ? h * 0.68f : h * 0.4f;
        float secondY = h >= 120 ? h * 0.85f : h * 0.74f;
        // Low banners keep their text clear of the badge on the left.
        float textWidth = MathF.Min(w, size.X) - (h < 80 ? 120 : 24);
        Label(box, "Line", $"This is {shape} test ad.", new Vector2(0.5f, 0), new Vector2(0, firstY), new Vector2(textWidth, main * 1.3f), main, Ink, bold: true);
        Label(box, "Unit", view.Unit, new Vector2(0.5f, 0), new Vector2(0, secondY), new Vector2(textWidth, main), main * 0.72f, Grey);
        return box;
    }

    // ----- building -----

    void Build()
    {
        // Banners is the one layer left active after building; the other two are hidden once their
        // contents exist.
        banners = Layer("Banners");
        fullScreen = Layer("FullScreen");
        fullScreen.AddComponent<InputCover>();
        Paint(fullScreen, Color.Rgb(0x0A0E16), ImageShape.Rect);
        var card = Element(fullScreen, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(880, 530));
        Paint(card, Color.White, ImageShape.Rounded, 18);
        var heroObject = Element(card, "Hero", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(880, 290), new Vector2(0.5f, 0));
        // Square lower corners where the art meets the white part of the card.
        var heroBaseObject = Element(card, "HeroBase", new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(880, 40), new Vector2(0.5f, 0));
        // Covers the last 40 of the hero's 290 units, from 250 to 290. Dress must give both images
        // the same colour, or the seam would show.
        heroBase = Paint(heroBaseObject, Blue, ImageShape.Rect);
        hero = Paint(heroObject, Blue, ImageShape.Rounded, 18);
        heroTitle = Label(heroObject, "Title", "Test Ad", new Vector2(0.5f, 0.5f), new Vector2(0, -28), new Vector2(800, 90), 76, Color.White, bold: true);
        heroTitle.shadow = true;
        heroFormat = Label(heroObject, "Format", "", new Vector2(0.5f, 0.5f), new Vector2(0, 52), new Vector2(800, 44), 32, Color.White, bold: true);
        var badge = Element(card, "Badge", new Vector2(0, 0), new Vector2(18, 18), new Vector2(120, 36), new Vector2(0, 0));
        Paint(badge, Badge, ImageShape.Rounded, 8);
        Label(badge, "Text", "Test Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 34), 20, Ink, bold: true);
        headline = Label(card, "Headline", "", new Vector2(0.5f, 0), new Vector2(0, 335), new Vector2(820, 44), 30, Ink, bold: true);
        unitLine = Label(card, "Unit", "", new Vector2(0.5f, 0), new Vector2(0, 380), new Vector2(820, 32), 22, Grey);
        progressTrack = Element(card, "Progress", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(700, 14));
        Paint(progressTrack, Edge, ImageShape.Rounded, 7);
        // The bar stretches over the whole track, and its fillAmount decides how much of it is
        // seen.
        var bar = progressTrack.CreateChild("Bar");
        bar.AddComponent<UiRect>().Fill();
        progress = Paint(bar, Blue, ImageShape.Rounded, 7);
        continueButton = TextButton(card, "ContinueButton", "Continue to app", new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(380, 72), Blue, nameof(ContinueToApp));

        // Placed on the layer and not on the card, so it sits in the corner of the screen whatever
        // the card's size.
        closeButton = Element(fullScreen, "CloseButton", new Vector2(1, 0), new Vector2(-52, 52), new Vector2(64, 64));
        var closeFace = Paint(closeButton, Color.Rgb(0x3C4043), ImageShape.Circle);
        closeFace.borderColor = Color.White;
        closeFace.borderWidth = 3;
        closeButton.AddComponent<Button>().Bind(this, nameof(CloseAd));
        var x = Element(closeButton, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        var xIcon = Paint(x, Color.White, ImageShape.Icon);
        xIcon.icon = "close";
        xIcon.raycastTarget = false;

        countdown = Element(fullScreen, "Countdown", new Vector2(1, 0), new Vector2(-230, 52), new Vector2(250, 56));
        var pill = Paint(countdown, Color.Rgba(0x000000, 170), ImageShape.Rounded, 28);
        pill.borderColor = Color.White;
        pill.borderWidth = 2;
        countdownText = Label(countdown, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 50), 26, Color.White, bold: true);
        // Hidden only now that it is complete; Open shows it again for each ad.
        fullScreen.SetActive(false);

        consent = Layer("Consent");
        consent.AddComponent<InputCover>();
        Paint(consent, Color.Rgba(0x0A0E16, 200), ImageShape.Rect);
        var form = Element(consent, "Form", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 480));
        Paint(form, Color.White, ImageShape.Rounded, 20);
        Label(form, "Title", "Drover asks for your consent to use your personal data to:", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(720, 90), 30, Ink, bold: true, wrap: true);
        var bullets = Label(form, "Purposes", "\u2022 Show you personalised ads\n\u2022 Measure how ads perform\n\u2022 Understand our audience and improve the game",
            new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(680, 120), 25, Ink, wrap: true);
        bullets.alignment = TextAlign.Left;
        Label(form, "Note", "Your choice is kept on this device. Declining turns advertising off.", new Vector2(0.5f, 0), new Vector2(0, 292), new Vector2(720, 40), 20, Grey, wrap: true);
        // The two buttons are 300 wide and their positions lie 340 apart, which leaves a gap of 40
        // between them.
        TextButton(form, "DeclineButton", "Decline", new Vector2(0.5f, 1), new Vector2(-170, -70), new Vector2(300, 76), Color.Rgb(0x80868B), nameof(DeclineConsent));
        TextButton(form, "AgreeButton", "Agree", new Vector2(0.5f, 1), new Vector2(170, -70), new Vector2(300, 76), Blue, nameof(AgreeConsent));
        consent.SetActive(false);
    }

    /// <summary>
    /// Layers are children of this object, so they survive scene loads along with it.
    /// </summary>
    GameObject Layer(string name)
    {
        var go = gameObject.CreateChild(name);
        go.AddComponent<UiRect>().Fill();
        return go;
    }

    /// <summary>
    /// A null pivot is passed on to Place, which then decides; banner parts and card parts that
    /// hang from an edge give their own.
    /// </summary>
    static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Place(anchor, position, size, pivot);
        return go;
    }

    /// <summary>
    /// Reuses an Image already on the object, so painting it again changes that image and adds no
    /// second one. The result is returned for borders and icons.
    /// </summary>
    static Image Paint(GameObject go, Color color, ImageShape shape, float radius = 12)
    {
        var img = go.GetComponent<Image>() ?? go.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>
    /// Shadow is turned off explicitly; callers that want one set it on the returned text.
    /// </summary>
    static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false, bool wrap = false)
    {
        var t = Element(parent, name, anchor, position, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        t.wrap = wrap;
        t.shadow = false;
        return t;
    }

    /// <summary>
    /// The operation is the name of a method on this screen, which the button is bound to. Callers
    /// pass it with nameof, so a rename carries through. The label is 8 units smaller than the
    /// button each way, which keeps it off the border.
    /// </summary>
    GameObject TextButton(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, string operation)
    {
        var go = Element(parent, name, anchor, position, size);
        var img = Paint(go, color, ImageShape.Rounded, 16);
        img.borderColor = color.Scale(0.7f);
        img.borderWidth = 3;
        go.AddComponent<Button>().Bind(this, operation);
        var t = Label(go, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(8, 8), 30, Color.White, bold: true);
        t.shadow = true;
        return go;
    }
}
