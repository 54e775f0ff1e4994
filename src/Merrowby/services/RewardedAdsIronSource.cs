using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>
/// A video button of one ad kind: asks for consent, then starts the video, and is usable again once the
/// attempt ends. A consent that fails or never answers opens the failure pop-up, so the tap is not lost silently.
/// Every offer's video starts here, with a button or without one (the manager keeps one per kind for those).
/// </summary>
public class RewardedAdsIronSource : Component
{
    public AdType adType;
    public string myPlacementId = "";
    public Button? myButton;
    public TextLabel? myText;

    AdsManager? listeningTo;
    /// <summary>Set from the tap until the attempt ends: a second tap (or a caller without a button) waits for it.</summary>
    bool inFlight;

    public bool InFlight => inFlight;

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

    /// <summary>The button's tap; ignored while this button's attempt or another video runs.</summary>
    public void ShowRewardedVideo()
    {
        if (inFlight) return;
        if (UIPanelManager.manager is { IsAlive: true, viewingAd: true })
        {
            Log.Info($"Ads: the {adType} video waits; another ad is on screen");
            return;
        }
        inFlight = true;
        StartRoutine(ShowRewardedVideoCoroutine());
    }

    public IEnumerator ShowRewardedVideoCoroutine()
    {
        inFlight = true;
        if (myButton != null) myButton.interactable = false;
        var ads = AdsManager.instance;
        if (ads == null)
        {
            Log.Warning($"Ads: no ad manager for the {adType} button");
            MakeButtonInteractable();
            yield break;
        }
        // An offer's placement changes from one offer to the next; ask for the running one.
        if (myPlacementId.Length == 0 || adType is AdType.LeftSide or AdType.Character) myPlacementId = ads.GetPlacementID(adType);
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
            ads.ConsentWaitRanOut(ref start, adType);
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
        inFlight = false;
        StopListening();
        if (myButton != null && myButton.IsAlive) myButton.interactable = true;
    }

    void StopListening()
    {
        if (listeningTo != null) listeningTo.OnRewardedAdFlowEnded -= MakeButtonInteractable;
        listeningTo = null;
    }

    public override void OnDestroy()
    {
        inFlight = false;
        StopListening();
    }
}
