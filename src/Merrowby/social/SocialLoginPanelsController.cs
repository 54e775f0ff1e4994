/*
 * Leads the player from a finished backend sign-in to the panel that fits it.
 * OnBackendAuthentication reaches InitiatePanelWorkflow, which only sets flags; Update then
 * watches FirebaseManager and picks conflict first, reload second and connected last. The conflict
 * and reload panels themselves belong to LocalCloudProgress, which in turn uses the static panel
 * helpers at the end of this class. FinishPanelsWorkflow ends a round by clearing its flags, so
 * code that still needs to know whether the sign-in was manual must read that first. Closing the
 * connected or error panel fires OnFinishSignInWorkflow, which frees the cafe.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

/// <summary>
/// Drives the connected, error, conflict, reload and switch panels from the backend manager's flags, once per
/// frame. The give-up after five seconds only ends the panels: the comparison it did not see stays owed.
/// </summary>
public class SocialLoginPanelsController : Component
{
    public const float CloudWaitSeconds = 5f;
    public const string localizationParameterAccountEmail = "ACCOUNT_EMAIL";
    public const string localizationParameterAccountNoEmail = "ACCOUNT_NOEMAIL";
    public const string ProviderParameter = "PROVIDER";

    public RectTransform? socialLoginConnectedPanel, socialLoginErrorPanel, switchAccountPanel;
    public LocalizedText? errorTitle, errorLocalizeComponent, switchQuestion;
    public SceneObject? errorDescription1, errorDescription2;
    public SceneObject? facebookLogoConnectedPanel, appleLogoConnectedPanel, googleLogoConnectedPanel;
    public SceneObject? facebookLogoErrorPanel, appleLogoErrorPanel, googleLogoErrorPanel;
    public SceneObject? facebookLogoSwitchPanel, appleLogoSwitchPanel, googleLogoSwitchPanel;

    /// <summary>
    /// True only while the status panel is up because the connected panel opened it, so closing
    /// hides it just in that case.
    /// </summary>
    public bool hideStatusPanelAfterClosingFBConnectedPanel;
    public SocialSignInService? lastServiceConnected;
    public LocalCloudProgress? localCloudProgress;
    public bool manualPlayerAuthentication, automaticPlayerAuthentication;
    /// <summary>
    /// Starts false, but AuthenticationJustHappened also needs a manual or automatic flag, so
    /// nothing runs before a sign-in arrives.
    /// </summary>
    public bool panelWorkflowFinished;
    public float timeWaitingForCheckingCloudProgress;
    /// <summary>
    /// Latches that stop Update while a panel awaits its answer. KeepLocalProgress releases the
    /// conflict one; nothing in this class releases the reload one, as that panel leads to a
    /// restart.
    /// </summary>
    public bool conflictPanelShown, reloadPanelShown;

    public override void Awake()
    {
        // A companion assigned beforehand is kept; the lookup only fills a gap.
        localCloudProgress ??= GetComponent<LocalCloudProgress>();
    }

    public override void OnEnable()
    {
        SocialEventsManager.OnBackendAuthentication += InitiatePanelWorkflow;
        SocialEventsManager.OnSocialConnectionError += ShowErrorPanel;
        SocialEventsManager.OnAccountSwitchConfirmationNeeded += ShowSwitchAccountPanel;
    }

    public override void OnDisable()
    {
        SocialEventsManager.OnBackendAuthentication -= InitiatePanelWorkflow;
        SocialEventsManager.OnSocialConnectionError -= ShowErrorPanel;
        SocialEventsManager.OnAccountSwitchConfirmationNeeded -= ShowSwitchAccountPanel;
    }

    public void InitiatePanelWorkflow(string userID, bool automaticSignIn, IEnumerable<object> providers, SocialSignInService? lastService)
    {
        // Exactly one of the two flags is true after this, and it decides whether the sign-in ends
        // with a connected panel or silently.
        automaticPlayerAuthentication = automaticSignIn;
        manualPlayerAuthentication = !automaticSignIn;
        lastServiceConnected = lastService;
        // A restart to take the cloud copy is under way: the new run shows nothing for this sign-in.
        panelWorkflowFinished = Prefs.GetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 0) == 1;
        // A new sign-in gets the full wait, whatever an earlier one had used up.
        timeWaitingForCheckingCloudProgress = 0f;
    }

    public override void Update()
    {
        // A pending conflict or reload keeps this running even without a recent sign-in, for
        // example when a later check of the cloud finds one.
        if (!(AuthenticationJustHappened() || ActionRequiredByPlayer()) || conflictPanelShown || reloadPanelShown) return;
        var cloud = FirebaseManager.instance;
        // Without a FirebaseManager there is nothing to wait for, so the read counts as done.
        bool readDone = cloud == null || cloud.CheckedCloudProgress;
        // Only frames with the read still open are counted: at 0.5 s a frame, the tenth reaches 5
        // and gives up in that same frame. Once the read is done the sum stays below the limit, so
        // a late result still gets its panel.
        if (!readDone) timeWaitingForCheckingCloudProgress += Time.deltaTime;

        if (timeWaitingForCheckingCloudProgress >= CloudWaitSeconds)
        {
            // Copied first because FinishPanelsWorkflow clears the flag.
            bool manual = manualPlayerAuthentication;
            FinishPanelsWorkflow();
            if (manual)
            {
                if (cloud?.user != null) ShowSocialLoginConnectedPanel(ShownService());
                // No account to show as connected: the player's sign-in still ends, or the cafe stays locked.
                else SocialEventsManager.FireFinishSignInWorkflow();
            }
            return;
        }

        // Conflict goes before reload: if both are pending, the latch set here holds the reload
        // back until the player has chosen.
        if (CanShowConflictPanel())
        {
            // The manual and automatic flags are left as they are, since KeepLocalProgress reads
            // them to decide how the sign-in ends.
            conflictPanelShown = true;
            localCloudProgress?.ShowConflictPanel();
            BlockCafe();
            return;
        }
        if (CanShowReloadPanel())
        {
            reloadPanelShown = true;
            // Asked for before the panel shows, so the next start takes the cloud copy even if the game dies now.
            Prefs.SetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 1);
            Prefs.Save();
            if (cloud != null && !cloud.SaveCloudChoice())
                Log.Warning("Cloud: the copy to take could not be kept; the next start reads it again");
            localCloudProgress?.ShowReloadPanel(ShownService());
            FinishPanelsWorkflow();
            BlockCafe();
            return;
        }
        // Past this point the cloud has been read and asks nothing of the player, so the sign-in
        // can end normally.
        if (!readDone) return;
        // The finished flag is already set when a restart for the cloud copy is pending, which
        // keeps the connected panel away.
        if (manualPlayerAuthentication && !panelWorkflowFinished)
        {
            FinishPanelsWorkflow();
            ShowSocialLoginConnectedPanel(ShownService());
        }
        else if (automaticPlayerAuthentication && !panelWorkflowFinished) FinishPanelsWorkflow();
    }

    /// <summary>
    /// Sets the flag only; the fade layer belongs to ReloadProgressFromCloudLocker.
    /// </summary>
    static void BlockCafe()
    {
        var ui = UIPanelManager.manager;
        if (ui != null) ui.metagameUIBlocked = true;
    }

    // ---- connected and error panels ----------------------------------------------------------

    public void ShowSocialLoginConnectedPanel(SocialSignInService? service)
    {
        var ui = UIPanelManager.manager;
        if (ui != null && !ui.statusPanelShown)
        {
            ui.ShowStatusPanel();
            hideStatusPanelAfterClosingFBConnectedPanel = true;
        }
        // Set before opening, because OpenPanel leaves a panel that is already up untouched and
        // the logo must still change.
        SetLogoForConnectedPanels(service);
        OpenPanel(socialLoginConnectedPanel, CloseSocialLoginConnectedPanel);
    }

    /// <summary>
    /// The message is not displayed: whatever the error, the panel has the same title and two fixed
    /// description lines, and only the logo varies.
    /// </summary>
    public void ShowErrorPanel(ISocialSignInInfo info, string? errorMsg)
    {
        errorTitle?.SetTerm(ConstantStrings.CommonTranslationsPrefix + "NoConnection");
        SetActive(errorDescription1, true);
        SetActive(errorDescription2, true);
        if (errorLocalizeComponent != null) errorLocalizeComponent.gameObject.SetActive(false);
        SetLogoForErrorPanels(info.GetSocialLoginService());
        OpenPanel(socialLoginErrorPanel, CloseSocialLoginErrorPanel);
    }

    public void CloseSocialLoginErrorPanel()
    {
        // With the panel down, a stray call gives no tap response and fires no finish event.
        if (!IsUp(socialLoginErrorPanel)) return;
        UIPanelManager.TapAcknowledgement(closing: true);
        ClosePanel(socialLoginErrorPanel!);
        SocialEventsManager.FireFinishSignInWorkflow();
    }

    public void CloseSocialLoginConnectedPanel()
    {
        if (!IsUp(socialLoginConnectedPanel)) return;
        UIPanelManager.TapAcknowledgement(closing: true);
        ClosePanel(socialLoginConnectedPanel!);
        if (hideStatusPanelAfterClosingFBConnectedPanel)
        {
            UIPanelManager.manager?.HideStatusPanelTween();
            hideStatusPanelAfterClosingFBConnectedPanel = false;
        }
        SocialEventsManager.FireFinishSignInWorkflow();
    }

    public void SocialLogin()
    {
        UIPanelManager.TapAcknowledgement();
        SocialEventsManager.FireSocialLoginPanelButtonTapped();
    }

    // ---- conflict ----------------------------------------------------------------------------

    public void KeepLocalProgress()
    {
        // Ignored unless this class put the conflict panel up.
        if (!conflictPanelShown) return;
        UIPanelManager.TapAcknowledgement(closing: true);
        conflictPanelShown = false;
        localCloudProgress?.CloseConflictPanel();
        // Backs the cloud copy up, uploads this device's once and clears the conflict.
        FirebaseManager.instance?.KeepLocalAfterConflict();
        // A manual sign-in still gets its connected panel, and closing that fires the finish
        // event. An automatic one has no panel left to close, so the cafe is unblocked and the
        // event fired right here.
        if (manualPlayerAuthentication) ShowSocialLoginConnectedPanel(ShownService());
        else
        {
            var ui = UIPanelManager.manager;
            if (ui != null) ui.metagameUIBlocked = false;
            SocialEventsManager.FireFinishSignInWorkflow();
        }
        // Must stay last, since it clears the manual flag tested above.
        FinishPanelsWorkflow();
    }

    // ---- switching to an account that already has a save ------------------------------------

    public void ShowSwitchAccountPanel(ISocialSignInInfo info)
    {
        var service = info.GetSocialLoginService();
        switchQuestion?.SetParameter(ProviderParameter, ProviderName(service));
        SetLogos(service, facebookLogoSwitchPanel, appleLogoSwitchPanel, googleLogoSwitchPanel);
        // The back key counts as a refusal, so it still gives FirebaseManager an answer.
        OpenPanel(switchAccountPanel, CancelAccountSwitch);
        BlockCafe();
    }

    public void ConfirmAccountSwitch() => AnswerAccountSwitch(true);

    public void CancelAccountSwitch() => AnswerAccountSwitch(false);

    void AnswerAccountSwitch(bool doSwitch)
    {
        // Without an open panel no answer is sent, so a stray call cannot switch accounts.
        if (!IsUp(switchAccountPanel)) return;
        UIPanelManager.TapAcknowledgement(closing: !doSwitch);
        ClosePanel(switchAccountPanel!);
        FirebaseManager.instance?.AnswerAccountSwitch(doSwitch);
    }

    /// <summary>
    /// For Google the term is "Social/Provider/Google"; if there is no translation, the enum's own
    /// name is shown.
    /// </summary>
    public static string ProviderName(SocialSignInService service) =>
        Merrowby.Platform.Localisation.Localization.Translate("Social/Provider/" + service) ?? service.ToString();

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>The provider a panel shows: the one just signed in with, or, for a check on focus in a cafe built
    /// after the sign-in (a level played since), the account's provider connected in this run.</summary>
    public SocialSignInService? ShownService()
    {
        if (lastServiceConnected != null) return lastServiceConnected;
        var last = FirebaseManager.instance?.lastServiceConnected;
        if (last != null) return last.GetSocialLoginService();
        var connected = ConnectedSignInServices.Shared;
        // With several providers connected the first match wins, in the order Facebook, Google,
        // Apple. If none is, the null result makes SetLogos hide all three logos.
        if (connected.IsFacebookConnected()) return SocialSignInService.Facebook;
        if (connected.IsGoogleConnected()) return SocialSignInService.Google;
        if (connected.IsAppleConnected()) return SocialSignInService.Apple;
        return null;
    }

    public bool ReloadRequired() => FirebaseManager.instance is { NeedToReload: true };

    public bool ConflictResolveRequired() => FirebaseManager.instance is { NeedToSolveConflict: true };

    /// <summary>
    /// The null-forgiving access holds because ConflictResolveRequired is true only when an
    /// instance exists. Waiting for the check keeps the panel from showing a cloud copy not yet
    /// read.
    /// </summary>
    public bool CanShowConflictPanel() => !conflictPanelShown && ConflictResolveRequired() && FirebaseManager.instance!.CheckedCloudProgress;

    public bool CanShowReloadPanel() => !reloadPanelShown && ReloadRequired() && FirebaseManager.instance!.CheckedCloudProgress;

    public bool AuthenticationJustHappened() => (manualPlayerAuthentication || automaticPlayerAuthentication) && !panelWorkflowFinished;

    public bool ActionRequiredByPlayer() => ConflictResolveRequired() || ReloadRequired();

    /// <summary>
    /// Leaves the panel latches and lastServiceConnected alone, so the panel opened next can still
    /// find its provider.
    /// </summary>
    public void FinishPanelsWorkflow()
    {
        timeWaitingForCheckingCloudProgress = 0f;
        panelWorkflowFinished = true;
        manualPlayerAuthentication = false;
        automaticPlayerAuthentication = false;
    }

    public void SetLogoForErrorPanels(SocialSignInService service) =>
        SetLogos(service, facebookLogoErrorPanel, appleLogoErrorPanel, googleLogoErrorPanel);

    public void SetLogoForConnectedPanels(SocialSignInService? service) =>
        SetLogos(service, facebookLogoConnectedPanel, appleLogoConnectedPanel, googleLogoConnectedPanel);

    internal static void SetLogos(SocialSignInService? service, SceneObject? facebook, SceneObject? apple, SceneObject? google)
    {
        // At most one logo stays on, as the others are switched off in the same pass.
        SetActive(facebook, service == SocialSignInService.Facebook);
        SetActive(apple, service == SocialSignInService.Apple);
        SetActive(google, service == SocialSignInService.Google);
    }

    // ---- through the panel stack -------------------------------------------------------------

    internal static bool IsUp(RectTransform? panel) => SceneObject.Alive(panel) && panel!.gameObject.activeSelf;

    /// <summary>Opens a panel through the stack with the close the back key uses; a panel already up only changes its contents.</summary>
    internal static void OpenPanel(RectTransform? panel, Action backKey)
    {
        // A panel already up also keeps the back key action it was opened with.
        if (!SceneObject.Alive(panel) || IsUp(panel)) return;
        var ui = UIPanelManager.manager;
        // With no live panel manager the panel is simply switched on, without a back key action or
        // a place in the stack.
        if (ui == null || !ui.IsAlive)
        {
            panel!.gameObject.SetActive(true);
            return;
        }
        ui.RegisterClose(panel!, backKey);
        ui.OpenPanel(panel!, false);
    }

    internal static void ClosePanel(RectTransform panel)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive)
        {
            if (SceneObject.Alive(panel)) panel.gameObject.SetActive(false);
            return;
        }
        // Dropped before the closing tween, so the back key no longer has this panel's action
        // while it animates away.
        ui.ForgetClose(panel);
        ui.ClosePanelTween(panel, false, true, false);
        // Whatever is now on top is lightened again; with no panel left, the whole screen is.
        var top = ui.LastOpenedPanel();
        if (top != null) ui.LightenPanel(top);
        else ui.LightenScreen(null);
    }

    static void SetActive(SceneObject? o, bool active)
    {
        // Missing or destroyed objects are skipped, and so is a state that already matches.
        if (SceneObject.Alive(o) && o!.activeSelf != active) o.SetActive(active);
    }
}
