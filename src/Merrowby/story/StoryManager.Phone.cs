/*
 * Loads the phone panel, plays a ring or a call on it, releases it and raises OnRingEnded or
 * OnCallEnded. Ring and Call take a new number from phoneRun, and the routines compare theirs
 * after each wait, so a run that was replaced leaves without raising its event. LoadPhone starts
 * the load, and SmartPhoneLoaded fills the fields the routines then use; ReleasePhone empties them
 * before a load and at the end of a run. A ring ends by its timeline or by EndRing, and ringEnded
 * settles which of the two closes it.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The phone: it rings until tapped or for two seconds, or it is picked up for a call. It is loaded for each
// scene and released at its end, so nothing of one run is left for the next.
public partial class StoryManager
{
    public SceneObject? phoneRinging;
    public Button? endButton;
    public SkeletonGraphic? phoneSpine;
    public Graphic? phoneRenderer;
    public bool ringEnded;

    SceneObject? phonePanel;
    /// <summary>
    /// The load now in use. SmartPhoneLoaded accepts a panel just from this handle, so clearing the
    /// field turns a pending load into a stale one.
    /// </summary>
    ContentHandle<SceneObject>? phoneHandle;
    /// <summary>
    /// Number of the newest run. StopScenes raises it too, which makes the routines under way leave
    /// at their next check.
    /// </summary>
    int phoneRun;
    /// <summary>
    /// Keeps OnRingEnded to one raise per ring; Ring resets it.
    /// </summary>
    bool ringRaised;

    public virtual void Ring()
    {
        int run = ++phoneRun;
        ringEnded = false;
        ringRaised = false;
        StartRoutine(RingRoutine(run));
    }

    public virtual void Call()
    {
        // Ring and Call share the counter: a call started during ring 4 becomes run 5, and ring 4
        // leaves at its next check with no event.
        int run = ++phoneRun;
        StartRoutine(CallRoutine(run));
    }

    IEnumerator LoadPhone(int run, Action<bool> done)
    {
        ReleasePhone();
        if (canvasMemoryManager == null || !canvasMemoryManager.IsAlive)
        {
            Log.Error("Stories: there is no cafe canvas to load the phone on; the scene goes on without it.");
            done(false);
            yield break;
        }
        var h = canvasMemoryManager.LoadSmartphone(handle => SmartPhoneLoaded(handle, run));
        // The handle must be stored for the callback to accept the panel, as it compares the two
        // by reference.
        phoneHandle = h;
        bool ok = false;
        yield return WaitForLoad(h, "the phone", r => ok = r);
        // A finished load is not enough: the panel may carry no phone, or a newer run may have
        // begun during the wait. The callers use phoneRinging without a null check when this is
        // true.
        done(ok && run == phoneRun && SceneObject.Alive(phoneRinging));
    }

    /// <summary>Takes the phone's parts; a load that comes back for an older run is let go at once.</summary>
    public void SmartPhoneLoaded(ContentHandle<SceneObject> handle) => SmartPhoneLoaded(handle, phoneRun);

    void SmartPhoneLoaded(ContentHandle<SceneObject> handle, int run)
    {
        var o = handle.Result;
        if (o == null || !o.IsAlive) return;
        if (run != phoneRun || !ReferenceEquals(handle, phoneHandle)) { handle.Release(); return; }
        var holder = o.GetComponent<SmartphoneAccessor>();
        // Nothing is stored for a panel without a phone, so phoneRinging stays null and LoadPhone
        // reports failure to its caller.
        if (holder == null || holder.phoneRinging == null)
        {
            Log.Error("Stories: the phone panel carries no phone.");
            handle.Release();
            return;
        }
        phonePanel = o;
        phoneRinging = holder.phoneRinging;
        endButton = holder.endButton;
        phoneSpine = holder.phoneSpine;
        phoneRenderer = holder.phoneRenderer;
        // Stays hidden until the ring or call routine has set up the button and shows it.
        phoneRinging.SetActive(false);
        endButton?.onClick.AddListener(EndRing);
    }

    void PlayPhone(string animation, bool loop)
    {
        if (phoneSpine != null && phoneSpine.IsAlive && phoneSpine.valid) phoneSpine.AnimationState.SetAnimation(0, animation, loop);
    }

    /// <summary>The animation the phone plays, for tests and the window check.</summary>
    public string? PhoneAnimation => phoneSpine != null && phoneSpine.IsAlive && phoneSpine.valid ? phoneSpine.AnimationState.GetCurrent(0)?.Animation.name : null;

    void ReleasePhone()
    {
        // The call's pulse loops without end, so it has to be killed before its target goes.
        if (phoneRinging != null && phoneRinging.IsAlive) phoneRinging.transform.DOKill();
        var h = phoneHandle;
        phoneHandle = null;
        // The else covers two cases: there is no live panel, or ReleaseInstance took it back. A
        // panel that ReleaseInstance refuses is destroyed instead.
        if (phonePanel != null && phonePanel.IsAlive && !Templates.ReleaseInstance(phonePanel)) SceneObject.Destroy(phonePanel);
        else h?.Release();
        phonePanel = null;
        phoneRinging = null;
        endButton = null;
        phoneSpine = null;
        phoneRenderer = null;
    }

    void RaiseRingEnded()
    {
        if (ringRaised) return;
        ringRaised = true;
        OnRingEnded?.Invoke();
    }

    IEnumerator RingRoutine(int run)
    {
        bool ok = false;
        yield return LoadPhone(run, r => ok = r);
        if (run != phoneRun) yield break;
        // The ring counts as ended and raises its event even without a phone, so the step waiting
        // for it can finish.
        if (!ok)
        {
            ringEnded = true;
            RaiseRingEnded();
            yield break;
        }
        endButton?.gameObject.SetActive(true);
        ringEnded = false;
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Stories_Phone);
        uiManager?.HideAllUI(true);
        phoneRinging!.SetActive(true);
        PlayPhone(SmartphoneAccessor.Ringing, true);
        yield return Yielders.WaitFor(1f);
        // A tap during the ring ends the scene on its own path.
        if (ringEnded || run != phoneRun) yield break;
        // Set before the closing second, so a tap during it is ignored by EndRing and the closing
        // animation is not started twice.
        ringEnded = true;
        PlayPhone(SmartphoneAccessor.Ringing2, false);
        yield return Yielders.WaitFor(1f);
        if (run != phoneRun) yield break;
        ReleasePhone();
        RaiseRingEnded();
    }

    /// <summary>The end button: the ring stops once, whichever of the tap and the timeline comes first.</summary>
    public void EndRing()
    {
        // A tap 0.4 s into the ring sets the flag and raises the ending at 1.4 s; RingRoutine
        // wakes at 1 s, sees the flag and leaves the release to EndRingCoroutine.
        if (ringEnded) return;
        ringEnded = true;
        PlayPhone(SmartphoneAccessor.Ringing2, false);
        StartRoutine(EndRingCoroutine(phoneRun));
    }

    IEnumerator EndRingCoroutine(int run)
    {
        yield return Yielders.WaitFor(1f);
        if (run != phoneRun) yield break;
        ReleasePhone();
        RaiseRingEnded();
    }

    IEnumerator CallRoutine(int run)
    {
        bool ok = false;
        yield return LoadPhone(run, r => ok = r);
        if (run != phoneRun) yield break;
        if (!ok)
        {
            OnCallEnded?.Invoke();
            yield break;
        }
        // A call runs to its own end, so the button that ends a ring is hidden.
        endButton?.gameObject.SetActive(false);
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Stories_Phone_Communicate);
        uiManager?.HideAllUI(true);
        phoneRinging!.SetActive(true);
        // The phone stays invisible for the half second in which the pose is put in place.
        if (phoneRenderer != null) phoneRenderer.enabled = false;
        // Already picked up: the answer animation is shown at its last frame.
        if (phoneSpine != null && phoneSpine.valid)
        {
            var e = phoneSpine.AnimationState.SetAnimation(0, SmartphoneAccessor.Ringing2, false);
            e.TrackTime = e.Animation.duration;
        }
        yield return Yielders.WaitFor(0.5f);
        // The phone can vanish during the wait. The current run then still raises its ending,
        // while an older one leaves silently.
        if (run != phoneRun || !SceneObject.Alive(phoneRinging)) { if (run == phoneRun) OnCallEnded?.Invoke(); yield break; }
        if (phoneRenderer != null) phoneRenderer.enabled = true;
        // Grows to 1.1 and back, a second each way, until ReleasePhone kills it.
        phoneRinging!.transform.DOScale(new Vector3(1.1f, 1.1f, 1f), 1f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        if (uiDialogManager?.mainAnimatedCharacter is { } ziza && ziza.IsAlive)
        {
            ziza.PriorityHideTalkBalloon();
            // She keeps the phone pose; the dialog that follows with phone lines ends it.
            ziza.PriorityPhoneTalk();
        }
        // With the half second above, the call lasts two seconds from the moment the phone is
        // activated.
        yield return Yielders.WaitFor(1.5f);
        if (run != phoneRun) yield break;
        ReleasePhone();
        uiManager?.ShowAllUI();
        OnCallEnded?.Invoke();
    }
}
