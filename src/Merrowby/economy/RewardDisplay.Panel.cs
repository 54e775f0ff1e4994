/*
 * Builds the gift's canvas on first need and shows or hides its two looks, the full panel and the
 * small waiting box. Both Open methods call EnsureBuilt, which also builds again when the canvas
 * is no longer alive; the Close methods only touch what exists. Taps lead on to ClaimReward and
 * HideButtonAndShowPanel, and the claim's motion belongs to the RewardAnimation set up here.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The gift's look, built in code the first time a gift shows: a dimmed screen, a turning sunburst behind a big
// heart, the header, the line and Claim; and the wrapped gift box that waits beside the lives pill.
public partial class RewardDisplay
{
    public const int CanvasOrder = 56;
    static readonly Color dim = new(0f, 0f, 0f, 0.72f);

    /// <summary>
    /// While false, EnsureBuilt builds nothing, so the Open methods find no living object and
    /// return.
    /// </summary>
    bool drawn;
    SceneObject? canvasRoot;
    public SceneObject? rewardPanel;
    public TextLabel? header, rewardText, buttonText;
    public Image? rewardGiftButtonImage;
    public RectTransform? backgroundImageRT;
    public RewardAnimation? rewardAnimation;
    Action? hideBox;

    void EnsureBuilt()
    {
        if (!drawn || SceneObject.Alive(canvasRoot)) return;
        // Registered before any image is made, as the images below name these sprites.
        RegisterArt();
        canvasRoot = new SceneObject("RewardCanvas");
        Ui.Canvas(canvasRoot, CanvasOrder);
        canvasRoot.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(SharedCanvasBuilder.ReferenceWidth, 1080f);
        var root = canvasRoot.transform;

        var panel = Ui.Element("RewardPanel", root, Vector2.Zero, Vector2.Zero);
        panel.StretchToParent();
        rewardPanel = panel.gameObject;
        var blocking = Ui.Image("Blocking", panel.transform, Vector2.Zero, Vector2.Zero, dim);
        blocking.rectTransform.StretchToParent();
        var burst = Ui.Image("Sunburst", panel.transform, new Vector2(0, 40), new Vector2(860, 860), Color.white, SunburstSprite);
        // The burst spans y -390 to 470 and so overlaps Claim, which spans -425 to -295; it must
        // not take taps.
        burst.raycastTarget = false;
        backgroundImageRT = burst.rectTransform;
        var heart = Ui.Image("Heart", panel.transform, new Vector2(0, 40), new Vector2(300, 300), Color.white, HeartSprite);
        heart.raycastTarget = false;
        header = PanelArt.OutlinedLabel("Header", panel.transform, new Vector2(0, 350), new Vector2(1100, 130), HeaderTerm, 92);
        // Empty until OpenPanelLook writes the reward's text, which is shown as it comes,
        // untranslated.
        rewardText = PanelArt.OutlinedLabel("RewardText", panel.transform, new Vector2(0, -200), new Vector2(700, 120), "", 96, translate: false);
        var claim = Ui.Button("ClaimRewardButton", panel.transform, new Vector2(0, -360), new Vector2(420, 130), PanelArt.Green, ClaimTerm);
        buttonText = claim.transform.Find("Label")?.gameObject.GetComponent<TextLabel>();
        claim.onClick.AddListener(ClaimReward);

        // A child of the canvas root, not of the panel, so hiding the panel does not hide it;
        // RewardAnimation has to.
        var flying = Ui.Image("FlyingHeart", root, Vector2.Zero, new Vector2(300, 300), Color.white, HeartSprite);
        flying.raycastTarget = false;
        flying.gameObject.SetActive(false);

        rewardAnimation = panel.gameObject.AddComponent<RewardAnimation>();
        // Init reads the colours of blocking and burst as the look to restore, so it runs after
        // they are made and before any fade.
        rewardAnimation.Init(blocking, burst, heart, claim.gameObject, flying);
        panel.gameObject.SetActive(false);

        var box = Ui.Image("GiftButton", root, Vector2.Zero, new Vector2(140, 140), Color.white, GiftBoxSprite);
        var tap = Ui.Acknowledged(box.gameObject.AddComponent<Button>());
        tap.targetGraphic = box;
        tap.onClick.AddListener(HideButtonAndShowPanel);
        box.gameObject.SetActive(false);
        rewardGiftButtonImage = box;
        // Kept in a field for each shrink to reuse; it reads the box's field when it runs, so a
        // rebuilt or dead box is handled.
        hideBox = () => { if (SceneObject.Alive(rewardGiftButtonImage)) rewardGiftButtonImage!.gameObject.SetActive(false); };
    }

    void OpenPanelLook(RewardInfoPanel reward)
    {
        EnsureBuilt();
        if (!SceneObject.Alive(rewardPanel)) return;
        if (rewardText != null) rewardText.text = reward.text;
        canvasRoot!.transform.SetAsLastSibling();
        rewardPanel!.SetActive(true);
        if (backgroundImageRT != null)
        {
            backgroundImageRT.transform.localEulerAngles = Vector3.Zero;
            // One turn in 30 seconds, 12 degrees a second; even speed and endless incremental
            // loops join the turns without a jerk.
            backgroundImageRotation = backgroundImageRT.transform.DOLocalRotate(new Vector3(0, 0, 360), 30f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        }
    }

    void ClosePanelLook()
    {
        rewardAnimation?.ResetLook();
        if (SceneObject.Alive(rewardPanel)) rewardPanel!.SetActive(false);
        // A box still showing goes with the panel, except when buttonTapped is set.
        if (SceneObject.Alive(rewardGiftButtonImage) && rewardGiftButtonImage!.gameObject.activeSelf && !buttonTapped) rewardGiftButtonImage.gameObject.SetActive(false);
    }

    void OpenButtonLook()
    {
        EnsureBuilt();
        if (!SceneObject.Alive(rewardGiftButtonImage)) return;
        var box = rewardGiftButtonImage!;
        var pill = UIPanelManager.manager?.lifesStatus;
        // Ends a shrink still running, whose completion would hide the box just opened.
        box.transform.DOKill();
        if (SceneObject.Alive(pill) && pill!.GetComponent<RectTransform>() is { } pillRt)
        {
            // Just under the lives pill, which is where the heart of the gift goes.
            box.transform.position = pillRt.worldCenter;
            // The world position is set first; this then shifts the box down by the bar height
            // plus 70 in canvas units.
            box.rectTransform.anchoredPosition += new Vector2(0, -SharedCanvasBuilder.BarHeight - 70f);
        }
        else box.rectTransform.anchoredPosition = new Vector2(0, 380);
        box.transform.localScale = new Vector3(0, 0, 1);
        box.gameObject.SetActive(true);
        box.transform.DOScale(1f, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    void CloseButtonLook()
    {
        if (!SceneObject.Alive(rewardGiftButtonImage) || !rewardGiftButtonImage!.gameObject.activeSelf) return;
        var box = rewardGiftButtonImage;
        // Stops a growth still running, so two scales do not compete. The box stays active through
        // the 0.2 seconds of shrinking, and hideBox turns it off only at the end.
        box.transform.DOKill();
        box.transform.DOScale(0f, 0.2f).SetUpdate(true).OnComplete(hideBox);
    }
}
