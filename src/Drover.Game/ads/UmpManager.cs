using Drover.Engine;
using Drover.Platform.Ads;

namespace Drover.Game.Ads;

/// <summary>The consent flow: asks for the consent state, shows the form if required, then starts the ad manager.</summary>
public sealed class UmpManager : Behaviour
{
    protected override void Awake() => Invoke(nameof(FuncStart), 0.25f);

    void FuncStart()
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        ConsentInformation.Of(Runtime).Update(request, OnConsentInfoUpdated);
    }

    // Nothing here retries: when the flow stops early, ads stay off for this run.
    void OnConsentInfoUpdated(FormError? consentError)
    {
        if (consentError is not null)
        {
            Log.Error(consentError.ToString());
            return;
        }
        ConsentInformation.Of(Runtime).LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError is not null)
            {
                Log.Error(formError.ToString());
                return;
            }
            if (ConsentInformation.Of(Runtime).CanRequestAds() && AdsManager.instance is { } ads) ads.InitializeAdmob();
        });
    }
}
