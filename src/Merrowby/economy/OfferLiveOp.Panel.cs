/*
 * Builds the offer's card in steps that hand widgets on through fields. Loading registers the
 * template and picks the deals, then the button step wires the purchases, the information step
 * fills and places the inner cards, the art step dresses them, and the last step sets what is
 * visible at opening. The button step must run before the information step, which moves the
 * buttons it found. ForgetWidgets drops all these references and the flow listener.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The offer card: its inner cards filled from the deals, dressed from the art, and its Buy buttons.
public partial class OfferLiveOp
{
    public Button? buyButton, buyButton2;
    /// <summary>The discount badges of the inner cards.</summary>
    public SceneObject? offerGO, offerGO2;
    public DealFields? dealFields, dealFields2;
    OfferPanelAccessor? offerAccessor;
    /// <summary>
    /// True while the flow-ended handler is attached, so repeated loads attach it once.
    /// </summary>
    bool listening;

    public override void LoadAdHocResources()
    {
        base.LoadAdHocResources();
        OfferPanelTemplate.Register();
        // Settles deal2 before the panel steps, which read it through IsDoubleShown.
        ChooseDeals();
        if (!listening)
        {
            listening = true;
            EventsManager.OnLiveOpFlowEnded += DisableButtonIfDecorationPurchased;
        }
    }

    protected override void ForgetWidgets()
    {
        base.ForgetWidgets();
        if (listening)
        {
            listening = false;
            // The event outlives the card; left attached, the handler would keep this offer
            // referenced and go on running for it.
            EventsManager.OnLiveOpFlowEnded -= DisableButtonIfDecorationPurchased;
        }
        buyButton = buyButton2 = null;
        offerGO = offerGO2 = null;
        dealFields = dealFields2 = null;
        offerAccessor = null;
    }

    /// <summary>
    /// Follows the deals found, not the record's isDouble: a double offer with only one deal is
    /// laid out as a single one.
    /// </summary>
    bool IsDoubleShown => deal2 != null;

    public override void ProcessPanelActionButtons(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelActionButtons(holder);
        offerAccessor = holder.GetComponent<OfferPanelAccessor>();
        buyButton = holder.actionButton;
        // The argument picks the deal: 0 buys deal, 1 buys deal2.
        buyButton?.onClick.AddListener(() => BuyFestivityOffer(0));
        if (IsDoubleShown)
        {
            buyButton2 = offerAccessor?.actionButton2;
            buyButton2?.onClick.AddListener(() => BuyFestivityOffer(1));
        }
    }

    public override void ProcessPanelInformation(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelInformation(holder);
        // Looks the accessor up again in case the button step found none.
        var o = offerAccessor ?? holder.GetComponent<OfferPanelAccessor>();
        if (o == null)
        {
            Log.Error($"Live events: the panel of the offer {liveOpInfo.liveOpName} has no inner cards; it shows no deal");
            return;
        }
        offerAccessor = o;
        offerGO = o.discount;
        dealFields = o.dealFields;
        if (IsDoubleShown)
        {
            offerGO2 = o.discount2;
            dealFields2 = o.dealFields2;
        }
        var ui = UIPanelManager.manager;
        // A single card sits at x = 0; a pair sits at -PairX and +PairX.
        Fill(dealFields, deal, ui, IsDoubleShown ? -OfferPanelTemplate.PairX : 0f, buyButton);
        Fill(dealFields2, deal2, ui, OfferPanelTemplate.PairX, buyButton2);
        // For a single offer the second Fill gets no fields and returns at once, so the template's
        // second card is hidden here.
        if (!IsDoubleShown && o.dealFields2 != null) o.dealFields2.gameObject.SetActive(false);
    }

    static void Fill(DealFields? fields, Deal? d, UIPanelManager? ui, float x, Button? buy)
    {
        if (fields == null) return;
        // A card without a deal is hidden and left unfilled.
        fields.gameObject.SetActive(d != null);
        if (d == null) return;
        var rt = fields.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = new Vector2(x, OfferPanelTemplate.InnerY);
        var brt = buy?.GetComponent<RectTransform>();
        // The button takes the same x as its card, with a height of its own, so the two stay in
        // one column.
        if (brt != null) brt.anchoredPosition = new Vector2(x, OfferPanelTemplate.BuyY);
        ui?.InitDealFields(fields, d);
    }

    public override void ProcessPanelArt(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelArt(holder);
        var o = offerAccessor;
        var art = liveOpArt;
        if (o == null) return;
        bool mini = art != null && art.miniPopUp.Length > 0 && Merrowby.Platform.Drawing.ArtCatalogue.Has(art.miniPopUp);
        // Without its own drawing the inner card keeps the template's plain one.
        if (art == null) return;
        if (mini)
        {
            SetSprite(o.miniPopUp, art.miniPopUp, false);
            SetSprite(o.miniPopUp2, art.miniPopUp, false);
        }
        SetSprite(o.discountImage, art.discount, false);
        SetSprite(o.discountImage2, art.discount, false);
        var ui = UIPanelManager.manager;
        // A colour that does not parse leaves the texts as they are.
        if (ui != null && LiveOpArt.TryColor(art.dealFieldsColor, out var c))
        {
            if (dealFields != null) ui.SetDealFieldsTextColor(dealFields, c);
            if (IsDoubleShown && dealFields2 != null) ui.SetDealFieldsTextColor(dealFields2, c);
        }
        SetPosition(o.discount?.GetComponent<RectTransform>(), art.discountPosition);
        SetPosition(o.discount2?.GetComponent<RectTransform>(), art.discountPosition2);
    }

    public override void PreparePanelBeforeOpening()
    {
        base.PreparePanelBeforeOpening();
        var o = offerAccessor;
        var art = liveOpArt;
        if (art != null && o != null)
        {
            SetTextMaterialOutlineColor(o.discountText, art.discountOutlineColor);
            SetTextMaterialOutlineColor(o.discountText2, art.discountOutlineColor);
            SetTextMaterialOutlineColor(panelAccessor?.description, art.descriptionOutlineColor);
        }
        // BuyFestivityOffer disables both buttons before closing the card; without this a reopened
        // card could not be tapped.
        SetBuyButtonsInteractable(true);
        Show(buyButton, deal != null);
        Show(buyButton2, IsDoubleShown);
        Badge(offerGO, deal);
        Badge(offerGO2, IsDoubleShown ? deal2 : null);
    }

    // The badge is the deal's own discount; a deal without one shows none.
    static void Badge(SceneObject? badge, Deal? d)
    {
        // A discount of 20 shows the badge; 0 or a missing deal hides it.
        if (SceneObject.Alive(badge)) badge!.SetActive(d != null && d.hardCodedDiscount > 0);
    }

    static void Show(Button? b, bool on)
    {
        // The field can outlast its button, hence the IsAlive test; SetActive is called only on a
        // real change.
        if (b != null && b.IsAlive && b.gameObject.activeSelf != on) b.gameObject.SetActive(on);
    }

    /// <summary>
    /// Acts on both buttons, so buying one deal of a pair also blocks the other until the card is
    /// prepared again.
    /// </summary>
    void SetBuyButtonsInteractable(bool on)
    {
        if (buyButton != null && buyButton.IsAlive) buyButton.interactable = on;
        if (buyButton2 != null && buyButton2.IsAlive) buyButton2.interactable = on;
    }
}
