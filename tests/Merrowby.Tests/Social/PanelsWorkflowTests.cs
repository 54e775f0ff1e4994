/*
 * Drives the sign-in panels from the events that start them to the one that ends their workflow.
 * PanelsWorld builds the canvas, the panel controller and a PanelsCloud whose flags stand for the
 * state of the cloud check; a test sets the flags, fires a sign-in and steps frames until the
 * controller reacts. PanelsCloud records the answers the panels hand back, and the world counts
 * finished workflows. The events are static, so a world has to be disposed to drop its listener.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Ui;

namespace Merrowby.Tests.Social;

/// <summary>The backend manager as the panels see it: its flags set by the test, its answers counted.</summary>
internal sealed class PanelsCloud : FirebaseManager
{
    /// <summary>
    /// Counters and not flags, so a test can tell one answer from the same answer given twice.
    /// </summary>
    public int keptLocal, choicesSaved;
    public readonly List<bool> switchAnswers = new();

    /// <summary>
    /// Clearing the flag is part of the fake's job: the controller would otherwise still find a
    /// conflict to solve and put the panel up again.
    /// </summary>
    public override void KeepLocalAfterConflict() { keptLocal++; NeedToSolveConflict = false; }
    /// <summary>
    /// Returns true, so the reload path goes on as if the choice had been stored.
    /// </summary>
    public override bool SaveCloudChoice() { choicesSaved++; return true; }
    public override void AnswerAccountSwitch(bool doSwitch) => switchAnswers.Add(doSwitch);
}

/// <summary>
/// The least a sign-in event needs: a service to name, a fixed user id and no credential, since no
/// backend is reached here.
/// </summary>
internal sealed class Provider : ISocialSignInInfo
{
    readonly SocialSignInService service;
    public Provider(SocialSignInService s) => service = s;
    public SocialSignInService GetSocialLoginService() => service;
    public string? GetUserID() => "p1";
    public BackendCredential? GetCredential() => null;
}

/// <summary>The shared canvas, the panels and a backend manager whose flags the test sets.</summary>
internal sealed class PanelsWorld : IDisposable
{
    public readonly PanelWorld Panels = new();
    public readonly PanelsCloud Cloud;
    public readonly SocialLoginPanelsController C;
    public int finished;

    public PanelsWorld()
    {
        Cloud = new SceneObject("FirebaseManager").AddComponent<PanelsCloud>();
        C = SocialPanelsTemplate.Build();
        // Counts finished workflows through a static event; Dispose takes the handler off again,
        // or a later test would still call into this world.
        SocialEventsManager.OnFinishSignInWorkflow += Finished;
        // The shared canvas settles on its scene first (the status bar follows it).
        Panels.Step();
    }

    void Finished() => finished++;

    public UIPanelManager Ui => Panels.Ui;
    public LocalCloudProgress Local => C.localCloudProgress!;

    /// <summary>
    /// The account is set before the event fires, so listeners already find a signed-in user when
    /// they are called.
    /// </summary>
    public void SignIn(bool automatic, SocialSignInService service, bool signedIn = true)
    {
        if (signedIn) Cloud.user = new BackendAccount("acc1", Array.Empty<BackendProviderRecord>());
        SocialEventsManager.FireBackendAuthentication("acc1", automatic, Array.Empty<object>(), service);
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a panel under a closed parent counts as down, and so does a
    /// missing one.
    /// </summary>
    public static bool Up(RectTransform? p) => p != null && p.gameObject.activeInHierarchy;

    public void Dispose()
    {
        SocialEventsManager.OnFinishSignInWorkflow -= Finished;
        Panels.Dispose();
    }
}

public class PanelsWorkflowTests
{
    [Fact]
    public void A_players_sign_in_shows_connected_once_the_read_is_done_and_no_earlier()
    {
        using var w = new PanelsWorld();
        w.Cloud.CheckedCloudProgress = false;
        w.SignIn(false, SocialSignInService.Google);
        // Two seconds stay well below the five-second give-up, so the panel can be held back only
        // by the unfinished read.
        w.Panels.Seconds(2);
        Assert.False(PanelsWorld.Up(w.C.socialLoginConnectedPanel));
        w.Cloud.CheckedCloudProgress = true;
        w.Panels.Step();
        Assert.True(PanelsWorld.Up(w.C.socialLoginConnectedPanel));
        Assert.True(w.C.googleLogoConnectedPanel!.activeSelf);
        Assert.False(w.C.facebookLogoConnectedPanel!.activeSelf || w.C.appleLogoConnectedPanel!.activeSelf);
        Assert.True(w.C.panelWorkflowFinished);
    }

    [Fact]
    public void The_five_second_give_up_shows_connected_and_leaves_the_comparison_owed()
    {
        using var w = new PanelsWorld();
        w.Cloud.CheckedCloudProgress = false;
        w.Cloud.PendingCheckIfThereIsConflict = true;
        w.SignIn(false, SocialSignInService.Facebook);
        // 4.8 seconds is just short of the limit and the next 0.3 brings it to 5.1, which pins the
        // give-up between the two.
        w.Panels.Seconds(4.8f);
        Assert.False(PanelsWorld.Up(w.C.socialLoginConnectedPanel));
        w.Panels.Seconds(0.3f);
        Assert.True(PanelsWorld.Up(w.C.socialLoginConnectedPanel));
        Assert.True(w.C.facebookLogoConnectedPanel!.activeSelf);
        // The panels gave up, not the cloud check: nothing may be uploaded yet.
        Assert.True(w.Cloud.PendingCheckIfThereIsConflict);
        Assert.False(w.Cloud.CheckedCloudProgress);
    }

    [Fact]
    public void A_restored_sign_in_with_matching_copies_shows_nothing_and_leaves_the_cafe_unlocked()
    {
        using var w = new PanelsWorld();
        w.Cloud.CheckedCloudProgress = true;
        w.SignIn(true, SocialSignInService.Google);
        // Six seconds run past the five-second limit, so a panel that came up late through the
        // give-up would be caught too.
        w.Panels.Seconds(6);
        Assert.Empty(w.Ui.PanelStack);
        Assert.False(w.Ui.metagameUIBlocked);
        Assert.True(w.C.panelWorkflowFinished);
        Assert.False(w.C.AuthenticationJustHappened());
    }

    [Theory]
    [InlineData(SocialSignInService.Facebook)]
    [InlineData(SocialSignInService.Google)]
    public void A_reload_shows_its_providers_variant_after_keeping_the_choice_and_the_flushed_download_request(SocialSignInService service)
    {
        using var w = new PanelsWorld();
        w.Cloud.CheckedCloudProgress = true;
        w.Cloud.NeedToReload = true;
        // NeedToReload is set before the sign-in, so the workflow goes to the reload panel and
        // must skip the connected one.
        w.SignIn(false, service);
        w.Panels.Step();
        var l = w.Local;
        Assert.True(PanelsWorld.Up(l.reloadPanel));
        Assert.Equal(service == SocialSignInService.Facebook, l.facebookReloadPanel!.activeSelf);
        Assert.Equal(service == SocialSignInService.Google, l.googleReloadPanel!.activeSelf);
        Assert.False(l.appleReloadPanel!.activeSelf);
        Assert.False(PanelsWorld.Up(w.C.socialLoginConnectedPanel));
        Assert.Equal(1, w.Cloud.choicesSaved);
        // Loads the preferences afresh from storage, so the 1 proves that the request was flushed
        // and not merely set in memory; a reload straight after would depend on that.
        Assert.Equal(1, PreferenceStore.Load().GetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 0));
        Assert.True(w.Ui.metagameUIBlocked);
        // The back key has no way out of it.
        w.Ui.ClosePanelInMetagame(w.Ui.LastOpenedPanel()!);
        Assert.True(PanelsWorld.Up(l.reloadPanel));
        // The panel stays up over many more frames, and the choice must still have been saved a
        // single time.
        w.Panels.Seconds(1);
        Assert.Equal(1, w.Cloud.choicesSaved);
    }

    [Fact]
    public void With_a_download_already_requested_the_announced_sign_in_starts_finished()
    {
        using var w = new PanelsWorld();
        // Set before the sign-in is announced, because the controller decides then whether the
        // workflow starts out finished.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 1);
        w.Cloud.CheckedCloudProgress = true;
        w.SignIn(false, SocialSignInService.Google);
        Assert.True(w.C.panelWorkflowFinished);
        w.Panels.Seconds(6);
        Assert.Empty(w.Ui.PanelStack);
        // A required conflict still shows.
        w.Cloud.NeedToSolveConflict = true;
        w.Panels.Step();
        Assert.True(PanelsWorld.Up(w.Local.conflictPanel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_connected_panel_shows_the_status_bar_only_when_hidden_and_hides_only_what_it_showed(bool shownBefore)
    {
        using var w = new PanelsWorld();
        // Both starting states are forced, so the result does not depend on how the canvas
        // happened to settle.
        if (shownBefore) w.Ui.ShowStatusPanel(); else w.Ui.HideStatusPanel();
        w.C.ShowSocialLoginConnectedPanel(SocialSignInService.Google);
        w.Panels.Step();
        Assert.True(w.Ui.statusPanelShown);
        // The flag remembers who showed the bar. Hidden before: the panel shows it, the flag is
        // true and closing hides it. Shown before: the flag is false and the bar stays.
        Assert.Equal(!shownBefore, w.C.hideStatusPanelAfterClosingFBConnectedPanel);
        w.C.CloseSocialLoginConnectedPanel();
        w.Panels.Step();
        Assert.Equal(shownBefore, w.Ui.statusPanelShown);
        Assert.False(PanelsWorld.Up(w.C.socialLoginConnectedPanel));
        Assert.Empty(w.Ui.PanelStack);
        Assert.Equal(1, w.finished);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keeping_this_devices_copy_unlocks_at_once_when_restored_and_shows_connected_first_when_the_player_signed_in(bool automatic)
    {
        // A restored sign-in (automatic) has no connected panel to show, so keeping the local copy
        // finishes the workflow at once. After a player's own sign-in the connected panel comes
        // first, and its close does the finishing.
        using var w = new PanelsWorld();
        w.Cloud.CheckedCloudProgress = true;
        w.Cloud.NeedToSolveConflict = true;
        w.SignIn(automatic, SocialSignInService.Facebook);
        w.Panels.Step();
        Assert.True(PanelsWorld.Up(w.Local.conflictPanel));
        Assert.True(w.Ui.metagameUIBlocked);
        // Escape chooses nothing.
        w.Ui.ClosePanelInMetagame(w.Ui.LastOpenedPanel()!);
        Assert.True(PanelsWorld.Up(w.Local.conflictPanel));

        // Called twice like a double tap; the second call must not reach the backend manager,
        // which the count of 1 below checks.
        w.C.KeepLocalProgress();
        w.C.KeepLocalProgress();
        w.Panels.Step();
        Assert.Equal(1, w.Cloud.keptLocal);
        Assert.False(PanelsWorld.Up(w.Local.conflictPanel));
        Assert.Equal(!automatic, PanelsWorld.Up(w.C.socialLoginConnectedPanel));
        // For the player's sign-in this is still 0, since the connected panel is up; it becomes 1
        // when that panel closes.
        Assert.Equal(automatic ? 1 : 0, w.finished);
        if (automatic) Assert.False(w.Ui.metagameUIBlocked);
        else
        {
            w.C.CloseSocialLoginConnectedPanel();
            Assert.Equal(1, w.finished);
        }
        // Waits past the give-up time again, so nothing left over from the workflow can open a
        // second panel.
        w.Panels.Seconds(6);
        Assert.Empty(w.Ui.PanelStack);
    }

    [Fact]
    public void The_error_panel_has_the_no_connection_title_and_the_providers_logo_and_its_close_ends_the_workflow()
    {
        using var w = new PanelsWorld();
        SocialEventsManager.FireSocialError(new Provider(SocialSignInService.Facebook));
        Assert.True(PanelsWorld.Up(w.C.socialLoginErrorPanel));
        Assert.Equal("Common/NoConnection", w.C.errorTitle!.term);
        // Reads the text from the localiser's target when it has one, and otherwise from the label
        // on the same object.
        Assert.Equal("No connection", w.C.errorTitle.target?.text ?? w.C.errorTitle.GetComponent<TextLabel>()!.text);
        // The two fixed description lines are on and the localised message is off: this error uses
        // the general no-connection wording.
        Assert.True(w.C.errorDescription1!.activeSelf && w.C.errorDescription2!.activeSelf);
        Assert.False(w.C.errorLocalizeComponent!.gameObject.activeSelf);
        Assert.True(w.C.facebookLogoErrorPanel!.activeSelf);
        Assert.False(w.C.googleLogoErrorPanel!.activeSelf);
        // The back key closes it like its button.
        w.Ui.ClosePanelInMetagame(w.Ui.LastOpenedPanel()!);
        Assert.False(PanelsWorld.Up(w.C.socialLoginErrorPanel));
        Assert.Equal(1, w.finished);
    }

    [Fact]
    public void The_switch_question_names_the_provider_and_hands_each_answer_on_once()
    {
        using var w = new PanelsWorld();
        SocialEventsManager.FireAccountSwitchConfirmationNeeded(new Provider(SocialSignInService.Google));
        Assert.True(PanelsWorld.Up(w.C.switchAccountPanel));
        Assert.True(w.Ui.metagameUIBlocked);
        var text = w.C.switchQuestion!.GetComponent<TextLabel>()!.text;
        Assert.StartsWith("This Google account already has a save. Switch to it?", text);
        // The second cancel finds the question already answered and must add nothing to the list.
        w.C.CancelAccountSwitch();
        w.C.CancelAccountSwitch();
        Assert.False(PanelsWorld.Up(w.C.switchAccountPanel));

        SocialEventsManager.FireAccountSwitchConfirmationNeeded(new Provider(SocialSignInService.Facebook));
        // Asked again for another provider, the question has to be rewritten and not keep the name
        // from the first time.
        Assert.Contains("Facebook", w.C.switchQuestion.GetComponent<TextLabel>()!.text);
        // Escape is the harmless answer.
        w.Ui.ClosePanelInMetagame(w.Ui.LastOpenedPanel()!);
        SocialEventsManager.FireAccountSwitchConfirmationNeeded(new Provider(SocialSignInService.Google));
        w.C.ConfirmAccountSwitch();
        // One false from the doubled cancel, one false from the back key and one true from the
        // confirm: three questions, three answers.
        Assert.Equal(new[] { false, false, true }, w.Cloud.switchAnswers);
    }
}
