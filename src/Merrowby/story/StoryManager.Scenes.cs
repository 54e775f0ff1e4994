using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

/// <summary>
/// The scripted story scenes: the phone ring and call, Zorir's errand, the open-zone reminder, the guinea pig's
/// choice and arrival, Zorir's party and the cinema greeting. Each raises its ending event when it is over, and
/// every wait on machinery (a panel load, a walk, a talk, the dark layer) gives up after a limit with a log.
/// </summary>
public partial class StoryManager
{
    public event Action? OnRingEnded, OnCallEnded, OnZorirRunsErrandEnded, OnOpenZoneReminderEnded, OnPiggyChosen,
        OnZorirBringsPiggyEnded, OnZorirPartyEnded, OnGreetViewersEnded;

    /// <summary>The guinea pig picked in the choose-piggy panel of this run; -1 before a pick.</summary>
    public int piggyNumber = -1;

    /// <summary>Seconds a scene waits on a load, a walk, a talk or the dark layer before it goes on without it.</summary>
    public float sceneWaitLimit = 10f;

    /// <summary>Where the party's looks come from; a test puts a seeded one here.</summary>
    public System.Random sceneRandom = new(GameRandom.Range(int.MinValue, int.MaxValue));

    MetagameAnimationManager? Director =>
        metagameAnimationManager != null && metagameAnimationManager.IsAlive ? metagameAnimationManager : null;

    static bool Present(Component? c) => c != null && c.IsAlive && c.gameObject.activeInHierarchy;

    AnimatedCharacter? Ziza => Director?.mainCharacter is { } z && z.IsAlive ? z : null;

    /// <summary>Zorir takes part only when she is in the shop and shown.</summary>
    AnimatedCharacter? Zorir =>
        ProgressManager.manager?.isZorirInShop == true && Director?.friendCharacter is { } z && Present(z) ? z : null;

    /// <summary>Waits for a load; false, with a log, when it failed or did not finish in time.</summary>
    IEnumerator WaitForLoad(ContentHandle<SceneObject> h, string what, Action<bool> done)
    {
        float start = Time.time;
        while (!h.IsDone)
        {
            if (Time.time - start > sceneWaitLimit)
            {
                Log.Error($"Stories: {what} did not load within {sceneWaitLimit} s; the scene goes on without it.");
                h.Release();
                done(false);
                yield break;
            }
            yield return null;
        }
        if (h.Status != ContentStatus.Succeeded || !SceneObject.Alive(h.Result))
        {
            Log.Error($"Stories: {what} failed to load; the scene goes on without it.");
            done(false);
            yield break;
        }
        done(true);
    }

    /// <summary>Waits for a routine that belongs to machinery, at most the scene limit.</summary>
    IEnumerator Bounded(Routine? r, string what)
    {
        if (r == null) yield break;
        float start = Time.time;
        while (r.IsRunning)
        {
            if (Time.time - start > sceneWaitLimit)
            {
                Log.Error($"Stories: {what} did not end within {sceneWaitLimit} s; the scene goes on.");
                r.Stop();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>One line of a scene; a speaker who is gone is skipped, so no line names someone absent.</summary>
    IEnumerator Say(AnimatedCharacter? speaker, string term)
    {
        if (speaker == null || !speaker.IsAlive || !speaker.gameObject.activeInHierarchy) yield break;
        yield return Bounded(speaker.StartRoutine(speaker.Talk(term)), $"the line \"{term}\"");
    }

    void PanCamera(Transform? point, string what)
    {
        if (point == null || !point.gameObject.IsAlive) { Log.Warning($"Stories: the scene has no {what}; the camera stays."); return; }
        Director?.cameraManager?.MoveCamera(point.position, 0);
    }

    /// <summary>Raised on the next frame: for a scene that cannot play, so the story still goes on.</summary>
    IEnumerator RaiseNextFrame(Action raise)
    {
        yield return null;
        raise();
    }

    /// <summary>
    /// Leaving the cafe in the middle of a scene: its routines stop without raising their ending, and the phone and
    /// the pick panel are let go, so nothing of the cafe is touched from the level.
    /// </summary>
    public void StopScenes()
    {
        phoneRun++;
        piggyRun++;
        partyRoutine?.Stop();
        greetRoutine?.Stop();
        reminderRoutine?.Stop();
        partyRoutine = greetRoutine = reminderRoutine = null;
        ReleasePhone();
        if (choosePiggyPanel != null && UIPanelManager.manager is { } ui)
        {
            ui.LightenScreen(null);
            if (choosePiggyPanel.IsAlive) ui.ClosePanelTween(choosePiggyPanel, false, true, false);
        }
        ReleasePiggyPanel();
    }

    // ---- the errand and the reminder -------------------------------------------------------------

    public virtual void ZorirRunsErrand()
    {
        if (ProgressManager.manager is { } pm) pm.isZorirInShop = false;
        // The next step starts inside this raise, before Zorir sets off.
        OnZorirRunsErrandEnded?.Invoke();
        var director = Director;
        var zorir = director?.friendCharacter;
        // The walk belongs to the cafe, so leaving the cafe ends it with the cafe.
        if (director != null && zorir != null && zorir.IsAlive && zorir.gameObject.activeInHierarchy)
            director.StartRoutine(director.CharacterPriorityWalk(zorir, director.leaveShopPosition, true));
    }

    public virtual void OpenZoneReminder(Dialog? dialog)
    {
        if (ProgressManager.manager?.nextZone == null) { OnOpenZoneReminderEnded?.Invoke(); return; }
        reminderRoutine?.Stop();
        reminderRoutine = StartRoutine(OpenZoneReminderRoutine(dialog));
    }

    Routine? reminderRoutine;

    IEnumerator OpenZoneReminderRoutine(Dialog? dialog)
    {
        var dialogs = uiDialogManager;
        if (dialog == null || dialog.dialogLines.Count == 0 || dialogs == null || !dialogs.IsAlive)
        {
            Log.Error("Stories: the open-zone reminder has no dialog to show; it is skipped.");
            yield return null;
        }
        else yield return dialogs.StartRoutine(dialogs.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, dialog, true, null));
        OnOpenZoneReminderEnded?.Invoke();
    }

    /// <summary>For an authored control: leaves the cafe for the level.</summary>
    public void ToLevel()
    {
        var ui = UIPanelManager.manager;
        if (ui != null)
        {
            ui.HideStatusPanel();
            ui.metagameUIBlocked = true;
        }
        var stm = ScenesTransitionManager.instance;
        if (stm != null) stm.StartRoutine(stm.ToLevelFromMetagameCoroutine());
    }
}
