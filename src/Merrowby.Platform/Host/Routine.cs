/*
 * Runs iterator bodies as routines that pause and resume across frames. Begin puts a routine in
 * the scheduler's list and steps it at once; Step moves the body on, and Arm turns the yielded
 * value into a wait that the two resume passes test later. A routine waiting on another is not
 * polled: End steps its waiters directly. Ended routines stay in the list, counted by ended, until
 * Compact drops them and returns the pooled ones for reuse.
 */
using System.Collections;

namespace Merrowby.Platform.Host;

public enum RoutineState { Running, Finished, Stopped }

/// <summary>A resumable routine owned by a component. It stops with its object and can be awaited by another routine.</summary>
public sealed class Routine : CustomYieldInstruction
{
    internal enum Wait { None, NextFrame, Seconds, RealSeconds, EndOfFrame, Custom, Routine }

    internal Component? owner;
    internal IEnumerator body;
    internal readonly RoutineScheduler scheduler;
    /// <summary>Made by the scheduler for a nested body: no caller holds it, so it goes back to the pool when it ends.</summary>
    internal bool pooled;
    internal Wait wait;
    /// <summary>
    /// Frame number at the last yield; waits tested in the frame phase cannot be met until the
    /// frame count has passed it.
    /// </summary>
    internal int yieldFrame;
    /// <summary>
    /// Compared with TimeNow under Seconds and with RealNow under RealSeconds; it has no meaning
    /// under the other waits.
    /// </summary>
    internal double resumeAt;
    internal CustomYieldInstruction? custom;
    internal Routine? awaited;
    /// <summary>
    /// Routines parked on this one. Clear and Reuse leave the list alone because End has already
    /// emptied it.
    /// </summary>
    private List<Routine>? waiters;
    private Action? cleanup;
    /// <summary>
    /// True while MoveNext is on the stack, so a body that leads back to its own Step does not
    /// re-enter its iterator.
    /// </summary>
    internal bool resuming;

    internal Routine(RoutineScheduler scheduler, Component? owner, IEnumerator body)
    {
        this.scheduler = scheduler;
        this.owner = owner;
        this.body = body;
    }

    /// <summary>
    /// Leaves yieldFrame and resumeAt as they were, since Arm writes them before a wait that reads
    /// them is tested. The hooks were dropped by Clear.
    /// </summary>
    internal void Reuse(Component? owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
        State = RoutineState.Running;
        wait = Wait.None;
        custom = null;
        awaited = null;
        resuming = false;
    }

    /// <summary>
    /// Drops references so that a routine lying in the pool does not keep its last owner, body or
    /// hooks alive.
    /// </summary>
    internal void Clear()
    {
        owner = null;
        body = null!;
        custom = null;
        awaited = null;
        cleanup = null;
    }

    public RoutineState State { get; private set; } = RoutineState.Running;
    public bool IsRunning => State == RoutineState.Running;
    public Component? Owner => owner;
    public override bool keepWaiting => State == RoutineState.Running;

    /// <summary>Runs once when the routine ends for any reason: finished, stopped, or its object went away.</summary>
    public Routine Finally(Action onEnd)
    {
        // A hook added after the end runs at once; earlier ones are joined and run in the order
        // they were added.
        if (State != RoutineState.Running) { Safe(onEnd); return this; }
        cleanup += onEnd;
        return this;
    }

    public void Stop()
    {
        // A second Stop, or one made from a hook while End is running, returns here, so End
        // happens once per run.
        if (State != RoutineState.Running) return;
        End(RoutineState.Stopped);
    }

    internal void AddWaiter(Routine r) => (waiters ??= new()).Add(r);

    /// <summary>Advances the body until it waits or ends.</summary>
    internal void Step()
    {
        if (State != RoutineState.Running || resuming) return;
        resuming = true;
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            resuming = false;
            Log.Exception(e, $"Routine of {owner?.GetType().Name ?? "engine"} on '{(owner?.IsAlive == true ? owner.name : "?")}' failed");
            End(RoutineState.Stopped);
            return;
        }
        resuming = false;
        if (State != RoutineState.Running) return; // stopped itself from inside
        if (!more) { End(RoutineState.Finished); return; }
        Arm(body.Current);
    }

    private void Arm(object? y)
    {
        // A next-frame wait armed in frame 10 is first ready in frame 11.
        yieldFrame = scheduler.Frame;
        custom = null;
        awaited = null;
        switch (y)
        {
            case null:
                wait = Wait.NextFrame;
                break;
            case WaitForSeconds s:
                wait = Wait.Seconds;
                // With TimeNow at 12.0 and 0.5 seconds, resumeAt is 12.5, and the first later
                // frame whose time has reached 12.5 resumes the body.
                resumeAt = scheduler.TimeNow + s.seconds;
                break;
            case WaitForSecondsRealtime rs:
                wait = Wait.RealSeconds;
                resumeAt = scheduler.RealNow + rs.seconds;
                break;
            case WaitForEndOfFrame:
                wait = Wait.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                wait = Wait.NextFrame;
                break;
            // Routine derives from CustomYieldInstruction, so this case has to come before that
            // one. It waits through the waiter list instead of polling keepWaiting.
            case Routine r:
                WaitOn(r);
                break;
            case IEnumerator nested:
                // The nested body takes its first step inside this call, so it may already have
                // ended when WaitOn looks at it. It shares the owner, so StopAllOf reaches both.
                WaitOn(scheduler.StartNested(owner, nested));
                break;
            case CustomYieldInstruction c:
                wait = Wait.Custom;
                custom = c;
                break;
            default:
                wait = Wait.NextFrame;
                break;
        }
    }

    private void WaitOn(Routine r)
    {
        // An ended routine wakes no more waiters, so parking on it would wait forever; resume in
        // the next frame instead.
        if (!r.IsRunning) { wait = Wait.NextFrame; return; }
        wait = Wait.Routine;
        awaited = r;
        r.AddWaiter(this);
    }

    internal bool ReadyInFramePhase()
    {
        // A wait armed in this frame is not met in the same frame, even a WaitForSeconds of zero.
        // Custom goes on to the same test in its own case.
        if (yieldFrame >= scheduler.Frame && wait != Wait.Custom) return false;
        switch (wait)
        {
            case Wait.NextFrame: return true;
            case Wait.Seconds: return scheduler.TimeNow >= resumeAt;
            case Wait.RealSeconds: return scheduler.RealNow >= resumeAt;
            case Wait.Custom:
                if (yieldFrame >= scheduler.Frame) return false;
                // A condition that throws counts as met, so the body goes on instead of logging
                // the same failure frame after frame.
                try { return !custom!.keepWaiting; }
                catch (Exception e) { Log.Exception(e, "Routine wait condition failed"); return true; }
            default: return false;
        }
    }

    private void End(RoutineState how)
    {
        // Set first, because the hooks and finally blocks below run foreign code: from here Stop
        // returns early and WaitOn no longer parks anyone on this routine.
        State = how;
        if (how == RoutineState.Stopped)
        {
            // Disposing a suspended iterator runs its finally blocks.
            try { (body as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Exception(e, "Routine cleanup failed"); }
        }
        // Taken out of the field before the call, so the hooks cannot run a second time.
        var c = cleanup;
        cleanup = null;
        if (c != null) Safe(c);
        scheduler.MarkEnded();
        if (waiters != null && waiters.Count > 0)
        {
            // The list is kept for the next run; an ended routine takes no new waiters while it is walked.
            var ws = waiters;
            for (int i = 0; i < ws.Count; i++)
            {
                var w = ws[i];
                // A waiter may have been stopped since it parked, so its state is checked again.
                // It is stepped inside this call and not at the next pass.
                if (w.IsRunning && w.wait == Wait.Routine && w.awaited == this) { w.wait = Wait.None; w.Step(); }
            }
            ws.Clear();
        }
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "Routine end hook failed"); }
    }
}

/// <summary>Keeps the running routines of one engine and resumes them at their moments of the frame.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// In order of starting. Ended entries keep their place until Compact, so stopping a routine in
    /// the middle of a pass does not shift the others.
    /// </summary>
    private readonly List<Routine> running = new(128);
    private readonly Stack<Routine> pool = new(64);
    private readonly TimeState time;
    /// <summary>
    /// Ended entries still in the list: with 5 entries and 2 ended, Count is 3.
    /// </summary>
    private int ended;

    internal RoutineScheduler(TimeState time) { this.time = time; }

    internal int Frame => time.frameCount;
    internal double TimeNow => time.time;
    internal double RealNow => time.unscaledTime;
    public int Count => running.Count - ended;

    /// <summary>Starts a routine without an owner (stopped only by its handle).</summary>
    public Routine StartDetached(IEnumerator body) => Start(null, body);

    internal Routine Start(Component? owner, IEnumerator body) => Begin(new Routine(this, owner, body));

    /// <summary>A routine for a body another routine yielded: nobody outside holds it, so it comes from the pool.</summary>
    internal Routine StartNested(Component? owner, IEnumerator body)
    {
        Routine r;
        if (pool.Count > 0) { r = pool.Pop(); r.Reuse(owner, body); }
        else r = new Routine(this, owner, body) { pooled = true };
        return Begin(r);
    }

    private Routine Begin(Routine r)
    {
        var owner = r.owner;
        // Added before the refusal or the first step, since either can end the routine and
        // MarkEnded counts entries of this list.
        running.Add(r);
        if (owner != null && (owner.owner == null || !owner.owner.activeInHierarchy || owner.destroyed))
        {
            Log.Warning($"Routine not started: its object is inactive or gone");
            r.Stop();
            return r;
        }
        r.Step();
        return r;
    }

    internal void MarkEnded() => ended++;

    public void StopAllOf(Component owner)
    {
        // Count is read again on each turn because end hooks and woken waiters can start routines,
        // which are appended during the loop.
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.owner == owner && r.IsRunning) r.Stop();
        }
    }

    internal void StopAllOfObject(SceneObject o)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.owner?.owner == o) r.Stop();
        }
    }

    internal void ResumeFramePhase()
    {
        // Taken once: routines started during the pass have had their first step already and are
        // left for a later pass.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.wait != Routine.Wait.EndOfFrame && r.wait != Routine.Wait.Routine && r.ReadyInFramePhase()) r.Step();
        }
    }

    internal void ResumeEndOfFrame()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            // There is no frame test here, so a WaitForEndOfFrame yielded in the frame phase is
            // met in the same frame.
            if (r.IsRunning && r.wait == Routine.Wait.EndOfFrame) r.Step();
        }
        Compact();
    }

    private void Compact()
    {
        if (ended == 0) return;
        // Running entries slide forward in order. For running, ended, running, keep ends at 2 and
        // RemoveRange drops the one leftover slot.
        int keep = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning) { running[keep++] = r; continue; }
            if (r.pooled) { r.Clear(); pool.Push(r); }
        }
        running.RemoveRange(keep, running.Count - keep);
        ended = 0;
    }

    internal void StopAll()
    {
        for (int i = 0; i < running.Count; i++) running[i].Stop();
        Compact();
    }
}
