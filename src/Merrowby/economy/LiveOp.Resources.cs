/*
 * Builds a live event's button and panel for the cafe's HUD, keeps references to their widgets,
 * and opens and closes the panel. LoadResources reads the art and then starts the template loads,
 * whose callbacks ButtonLoaded and PanelLoaded fill the fields, dress the widgets and attach the
 * taps. OpenPanel needs a loaded panel and no other open one; it makes this event the current
 * flow, which CloseEventPanelFromButton ends. UnloadResources drops the references when the scene
 * goes, so that LoadResources can run again for the next one.
 */
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

// An event's button, panel and art for one cafe visit, and the opening and closing of its panel.
public partial class LiveOp
{
    /// <summary>
    /// Null until ButtonLoaded or PanelLoaded fills them, and the objects behind them can die with
    /// the scene, so test them with SceneObject.Alive before use.
    /// </summary>
    public Button? button;
    public SceneObject? notSeenAlert, timeLeft;
    public LiveOpButtonAccessor? buttonAccessor;
    public RectTransform? panel;
    public Image? darkLayer;
    public LiveOpPanelAccessor? panelAccessor;
    public LiveOpArt? liveOpArt;
    /// <summary>
    /// Set when LoadResources starts and not cleared there when the loads end; UnloadResources
    /// clears it.
    /// </summary>
    public bool resourcesBeingLoaded;
    /// <summary>Whether the last call of <see cref="OpenPanel"/> opened the panel; a refused one counts for nothing.</summary>
    public bool panelOpenedAtLastRequest;

    /// <summary>
    /// Kept so that a second LoadButton or LoadPanel sees a load still running and does not build
    /// the widget twice.
    /// </summary>
    ContentHandle<SceneObject>? buttonHandle, panelHandle;
    /// <summary>
    /// Limits the missing-art error to one per event object, however often LoadArt is retried;
    /// UnloadResources does not reset it.
    /// </summary>
    bool missingArtLogged;

    public bool ResourcesBeingLoaded() => resourcesBeingLoaded;
    public void SetResourcesBeingLoaded(bool loading) => resourcesBeingLoaded = loading;

    /// <summary>
    /// The art goes before the widgets because ButtonLoaded takes the disc's colour from it and
    /// PanelLoaded the panel's skin. The true result says only that the loads were asked for;
    /// AreBasicResourcesLoaded tells whether they gave anything.
    /// </summary>
    public virtual bool LoadResources()
    {
        resourcesBeingLoaded = true;
        LoadAdHocResources();
        LoadArt();
        LoadButton();
        if (liveOpInfo.hasPanel) LoadPanel();
        return true;
    }

    /// <summary>The kind's own resources, loaded before the art.</summary>
    public virtual void LoadAdHocResources() { }

    /// <summary>The art is read at once, so the panel is never skinned before it.</summary>
    public virtual void LoadArt()
    {
        if (liveOpArt != null) return;
        if (liveOpInfo.liveOpArtLocation.Length == 0)
        {
            if (!missingArtLogged) Log.Error($"Live events: {liveOpInfo.liveOpName} names no art; its panel stays closed");
            missingArtLogged = true;
            return;
        }
        // Art records sit beside the event records, in the resources folder.
        liveOpArt = Resources.Load<LiveOpArt>(liveOpInfo.liveOpArtLocation);
        // The field stays null after a failed read, so the next LoadArt tries again.
        if (liveOpArt == null)
        {
            if (!missingArtLogged) Log.Error($"Live events: the art \"{liveOpInfo.liveOpArtLocation}\" of {liveOpInfo.liveOpName} could not be read; its panel stays closed");
            missingArtLogged = true;
        }
    }

    public void LoadButton()
    {
        // A live button or an unfinished load stops a second one. A finished load that left no
        // live button does not, so a failed build can be tried again.
        if (SceneObject.Alive(button) || (buttonHandle != null && !buttonHandle.IsDone)) return;
        var hud = UIPanelManager.manager?.uiManager;
        // Any side but Right goes to the left column. Without a live HUD there is no column, and
        // returning before a handle is stored leaves a later call free to start the load.
        var column = hud == null || !hud.IsAlive ? null : liveOpInfo.buttonSide == ButtonSide.Right ? hud.rightButtons : hud.leftButtons;
        if (column == null) return;
        string address = liveOpInfo.buttonLocation.Length > 0 ? liveOpInfo.buttonLocation : LiveOpButtonTemplate.Address;
        buttonHandle = Templates.InstantiateAsync(address, column, h => ButtonLoaded(h));
    }

    public virtual void ButtonLoaded(ContentHandle<SceneObject> handle)
    {
        var o = handle.Result;
        if (o == null)
        {
            Log.Error($"Live events: the button of {liveOpInfo.liveOpName} (\"{handle.Address}\") could not be built");
            return;
        }
        o.SetActive(true);
        var h = o.GetComponent<LiveOpButtonAccessor>();
        buttonAccessor = h;
        button = h?.button;
        notSeenAlert = h?.notSeenAlert;
        timeLeft = h?.timeLeft;
        // Only a timed event has a countdown to show.
        if (SceneObject.Alive(timeLeft)) timeLeft!.SetActive(false);
        // An event without a panel gets no tap handler here.
        if (button != null && liveOpInfo.hasPanel) button.onClick.AddListener(OpenPanelCallBack);
        if (h?.iconImage != null)
        {
            // An empty name, or one the catalogue lacks, falls back to the icon of the event's
            // type, so a misspelt record still gets an icon.
            string icon = liveOpInfo.iconImage.Length > 0 && Merrowby.Platform.Drawing.ArtCatalogue.Has(liveOpInfo.iconImage)
                ? liveOpInfo.iconImage : LiveOpArtDrawings.IconOf(liveOpInfo.liveOpType);
            h.iconImage.spriteName = icon;
        }
        if (h?.disc != null && liveOpArt != null) h.disc.color = LiveOpArt.ColorOr(liveOpArt.buttonColor, h.disc.color);
        // The guided lesson of a decoration event points at its button and panel.
        if (liveOpInfo.liveOpType == LiveOpType.Decoration && UIPanelManager.manager?.uiManager is { } hud && button != null)
            hud.decorationLiveOpButtonRectTransform = button.GetComponent<RectTransform>();
        // The load can finish after the buttons were shown or hidden, so the new button takes the
        // registry's present state before the columns are laid out again.
        RenderButton(ButtonsShown());
        LiveOpsLocator.LayoutButtons();
    }

    static bool ButtonsShown() => LiveOpsLocator.buttonsRendered;

    public void LoadPanel()
    {
        // The same guard as the button's: one live panel or one running load at a time, with a
        // retry after a failure.
        if (SceneObject.Alive(panel) || (panelHandle != null && !panelHandle.IsDone)) return;
        var hud = UIPanelManager.manager?.uiManager;
        if (hud == null || !hud.IsAlive) return;
        var parent = hud.transform.Find("Panels") ?? hud.transform;
        string address = liveOpInfo.panelLocation.Length > 0 ? liveOpInfo.panelLocation : LiveOpPanelTemplate.Address;
        panelHandle = Templates.InstantiateAsync(address, parent, h => PanelLoaded(h));
    }

    public bool IsPanelLoaded() => SceneObject.Alive(panel);

    public virtual void PanelLoaded(ContentHandle<SceneObject> handle)
    {
        var o = handle.Result;
        if (o == null)
        {
            Log.Error($"Live events: the panel of {liveOpInfo.liveOpName} (\"{handle.Address}\") could not be built");
            return;
        }
        var h = o.GetComponent<LiveOpPanelAccessor>();
        if (h == null)
        {
            // The panel field stays null, so OpenPanel refuses. The object is hidden because its
            // close button would have no handler.
            Log.Error($"Live events: the panel \"{handle.Address}\" of {liveOpInfo.liveOpName} has no widget holder");
            o.SetActive(false);
            return;
        }
        panelAccessor = h;
        // A holder that names no inner card makes the built object itself the card, which decides
        // below whether the whole object or only the card is hidden.
        panel = h.panel ?? o.GetComponent<RectTransform>();
        darkLayer = h.darklayer;
        // A card inside its own layer opens by itself; the holder stays up so the card can show.
        if (panel!.gameObject == o) o.SetActive(false);
        else
        {
            o.SetActive(true);
            panel.gameObject.SetActive(false);
        }
        if (SceneObject.Alive(darkLayer)) darkLayer!.gameObject.SetActive(false);
        if (liveOpInfo.liveOpType == LiveOpType.Decoration && UIPanelManager.manager?.uiManager is { } hud) hud.decorationLiveOpPanelRectTransform = panel;
        if (SceneObject.Alive(h.timeLeft)) h.timeLeft!.SetActive(false);
        h.closeButton?.onClick.AddListener(CloseEventPanelFromButton);
        // These hooks run after the fields above are set, so an override can rely on panel,
        // darkLayer and panelAccessor.
        ProcessPanelActionButtons(h);
        ProcessPanelInformation(h);
        ProcessPanelArt(h);
        ProcessPanelTranslations(h);
    }

    public virtual void ProcessPanelActionButtons(LiveOpPanelAccessor holder) { }
    public virtual void ProcessPanelInformation(LiveOpPanelAccessor holder) { }

    /// <summary>
    /// With hasPanel false, a live button and the art are enough. Without art the result is false
    /// even when both widgets stand.
    /// </summary>
    public bool AreBasicResourcesLoaded() =>
        SceneObject.Alive(button) && (!liveOpInfo.hasPanel || SceneObject.Alive(panel)) && liveOpArt != null;

    public void UnloadResources()
    {
        // Clearing the art makes the next LoadArt read it again; clearing the handles below lets
        // new loads start even if an old one had not finished.
        liveOpArt = null;
        // The buttons and panels go with the scene; nothing here may point into it.
        button = null; notSeenAlert = null; timeLeft = null; buttonAccessor = null;
        panel = null; darkLayer = null; panelAccessor = null;
        buttonHandle = null; panelHandle = null;
        resourcesBeingLoaded = false;
        ForgetWidgets();
    }

    /// <summary>Drops the widgets of the scene that is going away.</summary>
    protected virtual void ForgetWidgets() { }

    /// <summary>The button's place in its column, which the column lays out.</summary>
    public RectTransform? ButtonContainer => buttonAccessor != null && buttonAccessor.IsAlive ? buttonAccessor.GetComponent<RectTransform>() : null;

    public virtual void RenderButton(bool active)
    {
        var container = ButtonContainer;
        if (container != null && container.gameObject.activeSelf != active) container.gameObject.SetActive(active);
        // The alert marks a panel the player has not opened yet, so it needs a visible button and
        // a panel to point to.
        if (SceneObject.Alive(notSeenAlert)) notSeenAlert!.SetActive(active && liveOpInfo.hasPanel && !PanelShownStored());
    }

    public bool HasPanel() => liveOpInfo.hasPanel;
    public bool HasPanelBeenShown() => PanelShownStored();

    /// <summary>
    /// Without a key the opening cannot be remembered: the event always reads as not shown, and its
    /// alert returns with each active render.
    /// </summary>
    bool PanelShownStored() => liveOpInfo.playerPrefPanelShown.Length > 0 && Prefs.GetInt(liveOpInfo.playerPrefPanelShown, 0) == 1;

    /// <summary>
    /// The press is reported before OpenPanel decides, so a refused opening still counts as a
    /// press.
    /// </summary>
    public void OpenPanelCallBack()
    {
        EventsManager.FireOnLiveOpButtonPressed();
        OpenPanel();
    }

    /// <summary>
    /// The flag is one for all events, held by the progress manager; without a manager the call
    /// does nothing.
    /// </summary>
    public static void SetFlowInCourse(bool inCourse)
    {
        if (ProgressManager.manager != null) ProgressManager.manager.liveOpFlowInCourse = inCourse;
    }

    public bool IsPanelOpen() => SceneObject.Alive(panel) && UIPanelManager.manager?.IsOpened(panel) == true;

    public virtual void OpenPanel()
    {
        panelOpenedAtLastRequest = false;
        var ui = UIPanelManager.manager;
        // Without a loaded panel there is nothing to open; the flow flag must not be left set for it.
        if (ui == null || !SceneObject.Alive(panel)) return;
        // Refused before any shared state changes, so there is nothing to undo.
        if (ui.CountOpenedPanels() != 0 || ui.thanksForPurchaseAnimationsInProcess) return;
        // CloseEventPanel acts only for the event stored here, so this must be set before the
        // panel's action buttons can be pressed.
        LiveOpsLocator.liveOpOfCurrentFlow = this;
        SetFlowInCourse(true);
        if (ui.metagame)
        {
            if (SceneObject.Alive(notSeenAlert)) notSeenAlert!.SetActive(false);
            // CloseEventPanelFromButton lifts this block and brings the HUD back; CloseEventPanel
            // leaves both to its caller.
            ui.metagameUIBlocked = true;
            ui.uiManager?.HideAllUI(true);
        }
        PreparePanelBeforeOpening();
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Basic);
        // The event's own layer takes the place of the shared darkening, so closing has to test
        // darkLayer too and undo the one that was used.
        if (SceneObject.Alive(darkLayer)) darkLayer!.gameObject.SetActive(true);
        else ui.DarkenScreen(null);
        ui.OpenPanelTween(panel!, liveOpArt?.shortTweenOpeningPanelEffect == true, true);
        // The back key closes it the way its close button does.
        ui.RegisterClose(panel!, CloseEventPanelFromButton);
        panelOpenedAtLastRequest = true;
        // The event fires before the flag is stored, so a listener that asks HasPanelBeenShown
        // still gets false. Later openings find 1 and skip this block.
        if (liveOpInfo.playerPrefPanelShown.Length > 0 && Prefs.GetInt(liveOpInfo.playerPrefPanelShown, 0) == 0)
        {
            EventsManager.FireOnLiveOpPanelFirstTimeOpened(liveOpInfo.liveOpType);
            Prefs.SetInt(liveOpInfo.playerPrefPanelShown, 1);
            Prefs.Save();
        }
    }

    /// <summary>
    /// Runs at each opening, before the tween, so the text effects are in place when the panel
    /// appears. Without a holder or art the labels keep their look.
    /// </summary>
    public virtual void PreparePanelBeforeOpening()
    {
        var h = panelAccessor;
        if (h == null || liveOpArt == null) return;
        SetTextMaterialUnderlayColor(h.title, liveOpArt.titleUnderlayColor);
        SetTextMaterialOutlineColor(h.beneathTitle, liveOpArt.beneathTitleOutlineColor);
    }

    public void CloseEventPanelFromButton()
    {
        // Cleared before the checks, so the flow flag drops even when the interface or the panel
        // is already gone.
        SetFlowInCourse(false);
        var ui = UIPanelManager.manager;
        if (ui != null && SceneObject.Alive(panel))
        {
            ui.ForgetClose(panel!);
            // The panel may have been closed another way; then only the layer, the block and the
            // HUD are still to be put right.
            if (ui.IsOpened(panel)) ui.ClosePanelTween(panel!, false, true, false);
            // The panel's own layer goes with it wherever it closes, or it would take every tap.
            if (SceneObject.Alive(darkLayer)) darkLayer!.gameObject.SetActive(false);
            if (ui.metagame)
            {
                ui.metagameUIBlocked = false;
                // The shared darkening stays while another panel is still open.
                if (!SceneObject.Alive(darkLayer) && ui.CountOpenedPanels() == 0) ui.LightenScreen(null);
                if (!ui.initMetagameFlowInCourse) ui.uiManager?.ShowAllUI();
            }
        }
        ActionsAfterClosingPanelFromButton();
    }

    /// <summary>The kinds' action buttons close the panel this way; the flow and the display are theirs to handle.</summary>
    public void CloseEventPanel()
    {
        var ui = UIPanelManager.manager;
        // Compared by name, so another object of the same event also matches; with no current flow
        // the call returns. The flow flag, metagameUIBlocked and the hidden HUD stay as they are.
        if (ui == null || !SceneObject.Alive(panel) || LiveOpsLocator.liveOpOfCurrentFlow?.GetLiveOpName() != liveOpInfo.liveOpName) return;
        ui.ForgetClose(panel!);
        ui.ClosePanelTween(panel!, false, true, false);
        if (SceneObject.Alive(darkLayer)) darkLayer!.gameObject.SetActive(false);
    }

    /// <summary>
    /// Called at the end of each CloseEventPanelFromButton, back key included, even when there was
    /// no panel left to close.
    /// </summary>
    public virtual void ActionsAfterClosingPanelFromButton() { }
}
