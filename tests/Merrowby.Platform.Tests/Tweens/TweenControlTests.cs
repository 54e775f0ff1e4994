/*
 * Checks the life of a tween: delays, loops, callbacks, pausing, killing, pooling, and the clocks
 * and routines tied to it. Each test creates its own host before it makes tweens, then advances it
 * in frames of 1/60 s, so 30 frames stand for half a second. Many tweens write to a captured local
 * through a getter and setter, and counters in the callbacks show how often an event fired. A
 * finished tween is killed unless auto-kill is off, so its handle then reports inactive.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

namespace Merrowby.Platform.Tests.Tweens;

public class TweenControlTests
{
    [Fact]
    public void Value_tween_follows_time_waits_out_its_delay_and_completes_once()
    {
        var host = HeadlessHost.Create();
        float v = 0;
        int completes = 0, kills = 0, starts = 0;
        var t = TweenEngine.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => starts++).OnComplete(() => completes++).OnKill(() => kills++);

        // The delay takes 30 frames, so frame 29 is still inside it and OnStart has not fired.
        // Frame 60 is half a second into the tween, value 5, and frame 90 is its end.
        host.Step(29);
        Assert.Equal(0f, v);
        Assert.Equal(0, starts);
        host.Step(31);
        Assert.Equal(5f, v, 3);
        Assert.Equal(1, starts);
        Assert.True(t.IsPlaying());
        host.Step(30);
        Assert.Equal(10f, v);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive());
        host.Step(10);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// After 30 of 60 frames the value is 0.5. A plain kill leaves it there and skips OnComplete; a
    /// completing kill writes 1 and fires it. OnKill fires once in both cases, and later frames
    /// must not write again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_leaves_the_value_where_it_is_or_completes_it(bool complete)
    {
        var host = HeadlessHost.Create();
        float v = 0;
        int completes = 0, kills = 0;
        var t = TweenEngine.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completes++).OnKill(() => kills++);
        host.Step(30);
        t.Kill(complete);
        Assert.Equal(complete ? 1f : 0.5f, v, 3);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive());
        host.Step(60);
        Assert.Equal(complete ? 1f : 0.5f, v, 3);
        Assert.Equal(1, kills);
    }

    /// <summary>
    /// A pass adds 10. Yoyo ends at 0 after an even number of passes and at 10 after an odd one;
    /// Incremental starts each pass where the last ended, so three passes reach 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Loops_end_where_their_kind_says_and_count_every_pass(LoopType type, int loops, float expectedEnd)
    {
        var host = HeadlessHost.Create();
        float v = 0;
        int steps = 0, completes = 0;
        TweenEngine.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        host.Step(45); // halfway through the second pass
        // Restart and Yoyo both read 5 here, because the middle of a pass is the same in either
        // direction. Incremental reads 10 + 5.
        float expectedMid = type switch { LoopType.Yoyo => 5f, LoopType.Incremental => 15f, _ => 5f };
        Assert.Equal(expectedMid, v, 3);
        Assert.Equal(1, steps);

        // More frames than are left, on purpose: with three loops 45 would do and 90 are run, so
        // an extra pass or a second completion would be counted.
        host.Step(30 * loops);
        Assert.Equal(expectedEnd, v, 3);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Yoyo_runs_backwards_on_its_second_pass_and_endless_loops_never_complete()
    {
        var host = HeadlessHost.Create();
        float v = 0;
        var t = TweenEngine.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Frame 40 is a third of the way back, about 0.67, and frame 45 is at 0.5. The 600 frames
        // after that are 20 more passes.
        host.Step(40);
        float a = v;
        host.Step(5);
        Assert.True(v < a);
        host.Step(600);
        Assert.True(t.IsActive());
        Assert.True(t.IsPlaying());
    }

    [Fact]
    public void Paused_level_group_freezes_while_the_ui_group_runs()
    {
        var host = HeadlessHost.Create();
        float level = 0, ui = 0;
        TweenEngine.To(() => level, x => level = x, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) moves the tween out of the Level group and, as the time scale test
        // shows, off the scaled clock as well.
        TweenEngine.To(() => ui, x => ui = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        host.Step(15);
        TweenEngine.PauseGroup(TweenGroup.Level);
        host.Step(30);
        // Only the first 15 frames count for the level tween, 15/60, while the other one has had
        // 45/60. After PlayGroup the level tween goes on from 0.25 and does not catch up.
        Assert.Equal(0.25f, level, 3);
        Assert.Equal(0.75f, ui, 3);
        TweenEngine.PlayGroup(TweenGroup.Level);
        host.Step(15);
        Assert.Equal(0.5f, level, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_level_tweens_and_level_delays_while_ui_tweens_go_on()
    {
        var host = HeadlessHost.Create();
        float level = 0, ui = 0;
        bool levelCall = false, uiCall = false;
        TweenEngine.To(() => level, x => level = x, 1f, 1f).SetEase(Ease.Linear);
        TweenEngine.To(() => ui, x => ui = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Both calls are due after 12 frames of unscaled time. At scale 0 only the one that
        // ignores the scale can fire within the 30 frames below.
        DOVirtual.DelayedCall(0.2f, () => levelCall = true);
        DOVirtual.DelayedCall(0.2f, () => uiCall = true, ignoreTimeScale: true);
        Time.timeScale = 0f;
        host.Step(30);
        Assert.Equal(0f, level);
        Assert.Equal(0.5f, ui, 3);
        Assert.False(levelCall);
        Assert.True(uiCall);
        Time.timeScale = 2f;
        // At scale 2, 15 frames count as 0.5 s of level time, enough for the level tween's half
        // and for the 0.2 s delay.
        host.Step(15);
        Assert.Equal(0.5f, level, 3);
        Assert.True(levelCall);
    }

    /// <summary>
    /// Notes the frame in which each waiting routine resumes, so the number of entries tells how
    /// many waits have ended.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<int> resumedAt = new();

        public IEnumerator WaitFor(Tween t)
        {
            yield return t.WaitForCompletion();
            resumedAt.Add(Time.frameCount);
        }
    }

    [Fact]
    public void Routine_waiting_on_a_tween_resumes_after_it_completes_or_is_killed()
    {
        var host = HeadlessHost.Create();
        var w = new SceneObject("w").AddComponent<Waiter>();
        float a = 0, b = 0;
        var done = TweenEngine.To(() => a, x => a = x, 1f, 0.25f);
        var killed = TweenEngine.To(() => b, x => b = x, 1f, 10f);
        w.StartRoutine(w.WaitFor(done));
        w.StartRoutine(w.WaitFor(killed));
        // The tween needs 15 frames, so at 14 its routine must still wait. Two more frames cover
        // the end and the resume without fixing which of them the routine wakes in.
        host.Step(14);
        Assert.Empty(w.resumedAt);
        host.Step(2);
        Assert.Single(w.resumedAt);
        Assert.Equal(1f, a);
        killed.Kill();
        host.Step();
        Assert.Equal(2, w.resumedAt.Count);
        // An inert handle never blocks.
        w.StartRoutine(w.WaitFor(default));
        host.Step();
        Assert.Equal(3, w.resumedAt.Count);
    }

    [Fact]
    public void Tweens_of_destroyed_objects_are_killed_quietly()
    {
        var host = HeadlessHost.Create();
        using var log = new TweenLog();
        var moved = new SceneObject("moved");
        var holder = new SceneObject("holder").AddComponent<Holder>();
        var inSequence = new SceneObject("inSequence");
        int kills = 0;
        var move = moved.transform.DOMove(new Vector3(5, 0, 0), 1f).OnKill(() => kills++);
        // A tween made from a getter and setter knows no object by itself; SetTarget ties it to
        // the component, so that destroying the component ends it.
        var byComponent = TweenEngine.To(() => holder.value, x => holder.value = x, 1f, 1f).SetTarget(holder).OnKill(() => kills++);
        var seq = TweenEngine.Sequence().AppendInterval(0.1f).Append(inSequence.transform.DOScale(2f, 1f).OnKill(() => kills++));
        // Three frames fall within the 0.1 s interval, so the scale tween loses its object before
        // its turn in the sequence comes.
        host.Step(3);
        SceneObject.Destroy(moved);
        SceneObject.Destroy(holder);
        SceneObject.Destroy(inSequence);
        host.Step(20);
        Assert.False(move.IsActive());
        Assert.False(byComponent.IsActive());
        // Losing a child does not end the sequence. It runs 0.1 + 1 s, or 66 frames: still active
        // at 23, gone by 83.
        Assert.True(seq.IsActive());
        Assert.Equal(3, kills);
        Assert.False(log.HasErrors);
        host.Step(60);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// Tween objects are pooled, so an old handle can point at an object now used by another tween.
    /// Calls through such a handle must be ignored, or they would change a tween the caller knows
    /// nothing of.
    /// </summary>
    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_object()
    {
        var host = HeadlessHost.Create();
        float a = 0, b = 0;
        var old = TweenEngine.To(() => a, x => a = x, 1f, 1f);
        old.Kill();
        host.Step(); // the killed tween goes back to the pool
        var fresh = TweenEngine.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear);
        // Proves that reuse really took place; without it the checks below would pass even if the
        // two tweens had nothing in common.
        Assert.Same(GetCore(old), GetCore(fresh));

        // Each call would show if it got through: a pause or endless loops would keep the new
        // tween from ending at frame 30, the callback would throw, and the kill would end it
        // early.
        old.Pause();
        old.SetLoops(-1);
        old.OnComplete(() => throw new InvalidOperationException("stale"));
        old.Kill();
        Assert.False(old.IsActive());
        Assert.True(fresh.IsActive());
        host.Step(30);
        Assert.Equal(1f, b);
        Assert.False(fresh.IsActive());
    }

    private static object? GetCore(Tween t) => ((ITweenHandle)t).Core;

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var host = HeadlessHost.Create();
        using var log = new TweenLog();
        float a = 0, b = 0;
        // OnUpdate throws while the tween runs, yet the value must still reach 1 and OnComplete
        // must still be called. The final count of 0 shows that the tween with the throwing setter
        // is removed too.
        TweenEngine.To(() => a, x => a = x, 1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("update boom"))
            .OnComplete(() => throw new InvalidOperationException("complete boom"));
        TweenEngine.To(() => b, x => b = x, 1f, 0.2f);
        TweenEngine.To(() => 0f, _ => throw new InvalidOperationException("setter boom"), 1f, 0.2f);
        host.Step(20);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.True(log.Has("update boom"));
        Assert.True(log.Has("complete boom"));
        Assert.True(log.Has("setter boom"));
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_and_by_id_touch_only_their_tweens()
    {
        var host = HeadlessHost.Create();
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        var moveA = a.DOMove(Vector3.One, 1f);
        Tween followUp = default;
        // The callback starts a new tween on the same target while Kill is still at work. Kill
        // must count and end only the two that were there when it was called.
        var scaleA = a.DOScale(2f, 1f).OnComplete(() => followUp = a.DOScale(1f, 1f));
        var moveB = b.DOMove(Vector3.One, 1f).SetId(7);
        float v = 0;
        var byId = TweenEngine.To(() => v, x => v = x, 1f, 1f).SetId(7);
        var other = TweenEngine.To(() => v, x => v = x, 1f, 1f).SetId(8);
        host.Step(6);

        Assert.True(TweenEngine.IsTweening(a));
        Assert.Equal(2, TweenEngine.Kill(a, complete: true));
        Assert.Equal(Vector3.One, a.position);
        Assert.Equal(new Vector3(2f), a.localScale);
        Assert.False(moveA.IsActive() || scaleA.IsActive());
        Assert.True(followUp.IsActive()); // started by a completion during the kill, so not part of it
        followUp.Kill();
        Assert.False(TweenEngine.IsTweening(a));

        // The id is matched whatever the target is: one of the two moves b, the other has only a
        // getter and setter.
        Assert.Equal(2, TweenEngine.KillById(7));
        Assert.False(moveB.IsActive() || byId.IsActive());
        Assert.True(other.IsActive());
    }

    [Fact]
    public void Restart_replays_from_the_start_and_auto_kill_off_keeps_a_finished_tween()
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        int completes = 0;
        // Without SetAutoKill(false) the tween would be gone at its end and Restart would have
        // nothing to replay.
        var t = o.DOMoveX(4f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        host.Step(31);
        Assert.Equal(4f, o.position.X);
        Assert.True(t.IsActive());
        Assert.True(t.IsComplete());
        Assert.False(t.IsPlaying());
        t.Restart();
        // Restart writes the starting value at once, before the next frame. The completion
        // callback stays attached, so it fires again at the second end.
        Assert.Equal(0f, o.position.X);
        host.Step(15);
        Assert.Equal(2f, o.position.X, 3);
        host.Step(16);
        Assert.Equal(2, completes);
        t.Kill();
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        var host = HeadlessHost.Create();
        float v = 0;
        var t = TweenEngine.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        host.Step(15);
        t.Pause();
        host.Step(30);
        Assert.Equal(0.25f, v, 3);
        Assert.False(t.IsPlaying());
        t.Play();
        host.Step(15);
        Assert.Equal(0.5f, v, 3);
        // Elapsed leaves out the 30 paused frames: 60 have gone by, but 30 were played.
        Assert.Equal(0.5f, t.Elapsed(), 3);
        Assert.Equal(1f, t.Duration());
    }

    [Fact]
    public void Relative_from_and_integer_tweens()
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        o.position = new Vector3(1, 1, 0);
        o.DOMove(new Vector3(2, 0, 0), 0.5f).SetRelative();
        var p = new SceneObject("p").transform;
        p.localScale = Vector3.One;
        // From swaps the ends: the scale jumps to 0 and then runs to the 1 it had before.
        p.DOScale(0f, 0.5f).From();
        Assert.Equal(Vector3.Zero, p.localScale); // shown at once
        int coins = 0;
        TweenEngine.To(() => coins, x => coins = x, 7, 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        // Half of 7 is 3.5, and either neighbour is accepted, so the test does not depend on how
        // the tween rounds.
        Assert.InRange(coins, 3, 4);
        host.Step(16);
        Assert.Equal(new Vector3(3, 1, 0), o.position);
        Assert.Equal(Vector3.One, p.localScale);
        Assert.Equal(7, coins);
    }

    [Fact]
    public void Pools_grow_past_their_capacity_with_a_log_line()
    {
        var host = HeadlessHost.Create();
        using var log = new TweenLog();
        var m = TweenManager.Current;
        m.SetCapacity(2, 1);
        Assert.True(m.TweenCapacity >= 2);
        float v = 0;
        var made = new List<Tween>();
        // The capacity grows while tweens are made, so the count is fixed first.
        int wanted = m.TweenCapacity + 1;
        // One tween more than fits forces the pool to grow; those made before the growth must stay
        // active and run to their end.
        for (int i = 0; i < wanted; i++) made.Add(TweenEngine.To(() => v, x => v = x, 1f, 1f));
        Assert.True(log.Has("capacity raised"));
        Assert.All(made, t => Assert.True(t.IsActive()));
        host.Step(61);
        Assert.Equal(1f, v);
    }
}
