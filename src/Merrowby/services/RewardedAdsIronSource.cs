using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>
/// A video button of one ad kind: asks for consent, then starts the video, and is usable again once the
/// attempt ends. A consent that fails or never answers opens the failure pop-up, so the tap is not lost silently.
/// </summary>
public class RewardedAdsIronSource : Component
{
    public AdType adType;
    public string myPlacementId = "";
    public Button? myButton;
    public TextLabel? myText;

    AdsManager? listeningTo;

    public override void Awake()
    {
        myButton ??= GetComponent<Button>();
    }

    public override void Start()
    {
        var ads = AdsManager.instance;
        // For the two offers this starts one when none runs.
        if (ads != null) myPlacementId = ads.GetPlacementID(adType);
        if (myButton != null) myButton.interactable = true;
        SetDailyText();
    }

    public override void OnEnable() => SetDailyText();

    void SetDailyText()
    {
        if (adType != AdType.DailyAd || myText == null) return;
        const string term = "Metagame/WatchVideoDesc";
        myText.text = Localization.Translate(term) ?? term;
    }

    /// <summary>The button's tap.</summary>
    public void ShowRewardedVideo() => StartRoutine(ShowRewardedVideoCoroutine());

    public IEnumerator ShowRewardedVideoCoroutine()
    {
        if (myButton != null) myButton.interactable = false;
        var ads = AdsManager.instance;
        if (ads == null)
        {
            Log.Warning($"Ads: no ad manager for the {adType} button");
            MakeButtonInteractable();
            yield break;
        }
        if (myPlacementId.Length == 0) myPlacementId = ads.GetPlacementID(adType);
        ads.RequestConsent();
        double start = RealTime.Seconds;
        while (true)
        {
            if (ads.consentRequested)
            {
                StopListening();
                listeningTo = ads;
                ads.OnRewardedAdFlowEnded += MakeButtonInteractable;
                ads.ShowRewardedVideo(adType, myPlacementId);
                yield break;
            }
            if (!ads.consentError && RealTime.Seconds - start >= WaitLimits.Consent) ads.ConsentWaitTimedOut($"the {adType} video");
            if (ads.consentError)
            {
                MakeButtonInteractable();
                ads.OpenSomethingWentWrongWithAdPopUp(adType);
                yield break;
            }
            yield return null;
        }
    }

    public void MakeButtonInteractable()
    {
        StopListening();
        if (myButton != null && myButton.IsAlive) myButton.interactable = true;
    }

    void StopListening()
    {
        if (listeningTo != null) listeningTo.OnRewardedAdFlowEnded -= MakeButtonInteractable;
        listeningTo = null;
    }

    public override void OnDestroy() => StopListening();
}
