/*
 * Puts one remotely configured percentage on two badges, one on the sale's button and one on its
 * card. The base class hands over the button and the card through the overrides, and each override
 * calls its base step as well. Badge builds both images and returns the label whose DISCOUNT
 * parameter SetDiscountParam fills. The card's label is kept in discountParamsManagers, so the
 * percentage can be written again when texts are translated and just before the card opens.
 * ForgetWidgets drops the references and empties that list.
 */
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// A timed sale of the bank. Its button wears the sale's percentage and opens the bank, or its card when the record
/// has one; while any sale runs, the bank's deals show the same percentage.
/// </summary>
public partial class SalesLiveOp : LiveOpWithTimer
{
    public const string DiscountParameter = "DISCOUNT", DiscountTerm = "UI/Bank/Discount", ToBankTerm = "Rewards/ToBank";
    public const int DefaultDiscount = 50;

    public Button? openBankButton;
    /// <summary>The button's badge and the card's; each is given the percentage when it loads.</summary>
    public SceneObject? buttonDiscount;
    public Image? discountImage;
    public LocalizedText? discountText;
    /// <summary>
    /// Holds the card's label only. The button's label gets its percentage once, in ButtonLoaded,
    /// and is not refreshed from here.
    /// </summary>
    public readonly List<LocalizedText> discountParamsManagers = new();

    public SalesLiveOp(LiveOpInfo info) : base(info) { }

    /// <summary>The sale's percentage from the remote configuration; a value that is not a percentage keeps the default.</summary>
    public static int GetDiscount()
    {
        long p = RemoteConfigManager.GetLongValue(ConstantStrings.discountSalesEventKey);
        // 1 to 99 pass; 0, 100 and negative values give 50. The range is checked on the long, so
        // the cast to int cannot overflow.
        return p is > 0 and < 100 ? (int)p : DefaultDiscount;
    }

    public static string DiscountText() => GetDiscount().ToString(CultureInfo.InvariantCulture) + "%";

    public static void SetDiscountParam(LocalizedText? paramsManager) => paramsManager?.SetParameter(DiscountParameter, DiscountText());

    public override void ButtonLoaded(ContentHandle<SceneObject> handle)
    {
        base.ButtonLoaded(handle);
        if (button == null) return;
        // A badge that is still alive is kept, so loading the button again does not stack a second
        // one on it.
        if (!SceneObject.Alive(buttonDiscount))
        {
            var badge = Badge("Discount", button.transform, new Vector2(52, 52), 76, 30, out var text);
            buttonDiscount = badge.gameObject;
            SetDiscountParam(text);
        }
        // A sale with a card gets no bank listener here; only one without a card goes to the bank
        // straight from its button.
        if (liveOpInfo.hasPanel) return;
        button.onClick.AddListener(OpenBankPanelCallback);
    }

    public void OpenBankPanelCallback()
    {
        EventsManager.FireOnLiveOpButtonPressed();
        OpenBankFromStatusPanel();
    }

    public override void ProcessPanelActionButtons(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelActionButtons(holder);
        openBankButton = holder.actionButton;
        if (openBankButton == null) return;
        openBankButton.GetComponentInChildren<LocalizedText>(true)?.SetTerm(ToBankTerm);
        openBankButton.onClick.AddListener(ToBankFromPanel);
        openBankButton.gameObject.SetActive(true);
    }

    public override void ProcessPanelInformation(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelInformation(holder);
        if (holder.panel == null) return;
        float hw = LiveOpPanelTemplate.Size.X / 2, hh = LiveOpPanelTemplate.Size.Y / 2;
        // Counted from the card's centre, this is 110 in from the left edge and 150 down from the
        // top.
        discountImage = Badge("Discount", holder.panel.transform, new Vector2(-hw + 110, hh - 150), 190, 64, out var text);
        discountText = text;
        discountParamsManagers.Add(text);
    }

    public override void ProcessPanelArt(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelArt(holder);
        // Works on the image that ProcessPanelInformation stored, so that step has to come first.
        // Without a sprite name the badge keeps its default look.
        if (liveOpArt != null && liveOpArt.discount.Length > 0) SetSprite(discountImage, liveOpArt.discount, false);
    }

    public override void ProcessPanelTranslations(LiveOpPanelAccessor holder)
    {
        for (int i = 0; i < discountParamsManagers.Count; i++) SetDiscountParam(discountParamsManagers[i]);
        base.ProcessPanelTranslations(holder);
    }

    public override void PreparePanelBeforeOpening()
    {
        base.PreparePanelBeforeOpening();
        // The percentage may have been fetched since the card loaded.
        for (int i = 0; i < discountParamsManagers.Count; i++) SetDiscountParam(discountParamsManagers[i]);
    }

    /// <summary>
    /// Clearing buttonDiscount lets ButtonLoaded build a new badge, and clearing the list keeps
    /// labels of a former card from being written to.
    /// </summary>
    protected override void ForgetWidgets()
    {
        base.ForgetWidgets();
        openBankButton = null;
        buttonDiscount = null;
        discountImage = null;
        discountText = null;
        discountParamsManagers.Clear();
    }

    static Image Badge(string name, Transform parent, Vector2 pos, float size, float fontSize, out LocalizedText text)
    {
        BankArt.RegisterAll();
        var badge = Ui.Image(name, parent, pos, new Vector2(size, size), Color.white, BankArt.Badge);
        badge.raycastTarget = false;
        // The label takes 80% of the badge's width and half its height: a badge of 76 gives 60.8
        // by 38.
        var label = PanelArt.OutlinedLabel("Text", badge.transform, Vector2.Zero, new Vector2(size * 0.8f, size * 0.5f), DiscountTerm, fontSize);
        label.FitOnOneLine(fontSize * 0.4f);
        text = label.GetComponent<LocalizedText>()!;
        return badge;
    }
}
