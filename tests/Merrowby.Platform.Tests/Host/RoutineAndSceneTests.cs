/*
 * Steps a headless host to check in which frame routines resume, how they stop and clean up, and
 * how a background scene load reaches activation. Routines are enumerator methods started on an
 * Owner component, and the locals they capture record how far each one got. A new host counts its
 * frames afresh, so the expected frame numbers are the number of steps taken in that test.
 */
using System.Collections;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Host;

public class RoutineAndSceneTests
{
    /// <summary>
    /// Empty on purpose of use: a routine is started on a component and stops when that component's
    /// object is switched off.
    /// </summary>
    private sealed class Owner : Component { }

    [Fact]
    public void Routine_runs_synchronously_to_its_first_wait()
    {
        var host = HeadlessHost.Create();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
        }
        owner.StartRoutine(Body());
        Assert.Equal(new[] { "a" }, log);
        host.Step();
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void Stopping_with_the_object_runs_cleanup_and_releases_waiters()
    {
        var host = HeadlessHost.Create();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var waiterObj = new SceneObject("w").AddComponent<Owner>();
        bool cleaned = false, finallyRan = false, waiterResumed = false;
        IEnumerator Long()
        {
            // The loop has no end of its own, so the finally block can run only when the routine
            // is stopped and its enumerator disposed.
            try { while (true) yield return null; }
            finally { finallyRan = true; }
        }
        var r = owner.StartRoutine(Long()).Finally(() => cleaned = true);
        IEnumerator Waiter()
        {
            yield return r;
            waiterResumed = true;
        }
        // The waiter lives on another object; on the same one it would be stopped along with the
        // routine it waits for.
        waiterObj.StartRoutine(Waiter());
        host.Step(2);
        // No step follows, so the stop, both cleanups and the waiter's resumption must all happen
        // inside this call.
        owner.gameObject.SetActive(false);
        Assert.Equal(RoutineState.Stopped, r.State);
        Assert.True(cleaned);
        Assert.True(finallyRan);
        Assert.True(waiterResumed);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_real_waits_go_on()
    {
        var host = HeadlessHost.Create();
        var owner = new SceneObject("o").AddComponent<Owner>();
        bool scaled = false, real = false;
        IEnumerator S() { yield return Waits.Seconds(0.5f); scaled = true; }
        IEnumerator R() { yield return Waits.RealSeconds(0.5f); real = true; }
        owner.StartRoutine(S());
        owner.StartRoutine(R());
        Time.timeScale = 0;
        host.Step(60);
        Assert.True(real);
        Assert.False(scaled);
        Time.timeScale = 1;
        // 32 steps must cover the 0.5 seconds, so each step has to add at least 1/64 of a second
        // of scaled time.
        host.Step(32);
        Assert.True(scaled);
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_the_condition_holds_and_end_of_frame_after_updates()
    {
        var host = HeadlessHost.Create();
        var owner = new SceneObject("o").AddComponent<Owner>();
        int resumedAt = -1, eof = -1;
        bool flag = false;
        IEnumerator U() { yield return new WaitUntil(() => flag); resumedAt = Time.frameCount; }
        IEnumerator E() { yield return Waits.EndOfFrame; eof = Time.frameCount; }
        owner.StartRoutine(U());
        host.Step(3);
        flag = true;
        host.Step();
        // Three steps passed with the flag down and the fourth saw it up, so the routine resumed
        // in frame 4 itself and not one frame later.
        Assert.Equal(4, resumedAt);
        host.Step();
        owner.StartRoutine(E());
        // Frame 5 is already over, so the wait belongs to the next frame and ends in frame 6.
        Assert.Equal(-1, eof);
        host.Step();
        Assert.Equal(6, eof);
    }

    [Fact]
    public void Nested_routines_are_awaited_and_a_throwing_routine_is_logged_and_stopped()
    {
        var host = HeadlessHost.Create();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var order = new List<int>();
        IEnumerator Child() { order.Add(1); yield return null; order.Add(2); }
        IEnumerator Parent() { yield return Child(); order.Add(3); }
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("x"); }
        owner.StartRoutine(Parent());
        var bad = owner.StartRoutine(Bad());
        host.Step(3);
        Assert.Equal(new[] { 1, 2, 3 }, order);
        // A throw ends the routine as Stopped, not Finished, and the exception does not come out
        // of host.Step.
        Assert.Equal(RoutineState.Stopped, bad.State);
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var host = HeadlessHost.Create();
        var persistent = new SceneObject("manager");
        SceneObject.DontDestroyOnLoad(persistent);
        var old = new SceneObject("old");
        SceneManager.Register(1, "Cafe", s => new SceneObject("cafe-root"));
        var op = SceneManager.LoadSceneAsync(1);
        // Set before the first step, so the load has no frame in which it could activate.
        op.allowSceneActivation = false;
        bool completed = false;
        op.completed += _ => completed = true;
        host.Step(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Null(SceneObject.Find("cafe-root"));
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.NotNull(SceneObject.Find("cafe-root"));
        // Activation destroys the objects of the scene before it, except those marked with
        // DontDestroyOnLoad.
        Assert.False(old.IsAlive);
        Assert.True(persistent.IsAlive);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Wait_cache_returns_shared_objects_and_stays_bounded()
    {
        Assert.Same(Waits.Seconds(0.25f), Waits.Seconds(0.25f));
        // Asks for 1000 different lengths, from 1000 to 1000.999 seconds, which is more than the
        // cache may keep.
        for (int i = 0; i < 1000; i++) Waits.Seconds(1000 + i * 0.001f);
        Assert.True(Waits.CachedCount <= 512);
    }
}
