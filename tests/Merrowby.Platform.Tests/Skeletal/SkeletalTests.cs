/*
 * Plays skeletal animations and clip animations on a headless host and checks completions, events,
 * poses and skins. Most tests call Make, which builds a host and a component loaded with the
 * Popcorn skeleton; the clip test builds its own scene. Each then starts animations and moves time
 * forward with host.Step, whose frames are a sixtieth of a second, so the frame counts are chosen
 * to land just before or just past a known animation time. Changing a duration or key in Popcorn
 * therefore means reworking the step counts in the tests.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;

namespace Merrowby.Platform.Tests.Skeletal;

public class SkeletalTests
{
    /// <summary>
    /// Cambio lasts 0.5 s (30 frames), turns body to 90 degrees and raises burst at 0.25 s; Idle
    /// only moves body. Skins "1" and "red-hat" reuse the slot and attachment names of the default
    /// skin with other sprites, which lets the skin test tell by the sprite which skin an
    /// attachment came from.
    /// </summary>
    private static SkeletonData Popcorn() => new SkeletonBuilder("test-popcorn")
        .Bone("root").Bone("body", "root", y: 1)
        .Slot("body", "body", attachment: "pop")
        .Slot("hat", "body", attachment: "hat")
        .Attach("default", "body", "pop", "circle")
        .Attach("default", "hat", "hat", "white")
        .Attach("1", "body", "pop", "rounded")
        .Attach("red-hat", "hat", "hat", "sparkle")
        .Animation("Cambio", 0.5f, a => a.Rotate("body", (0, 0), (0.5f, 90)).Event(0.25f, "burst"))
        .Animation("Idle", 1f, a => a.Translate("body", (0, 0, 0), (1, 2, 0)))
        .Build(register: false);

    /// <summary>
    /// The host is returned with the component because a test has to step it for animation time to
    /// pass.
    /// </summary>
    private static (HeadlessHost host, SkeletonAnimation sk) Make()
    {
        var host = HeadlessHost.Create();
        var sk = new SceneObject("popcorn").AddComponent<SkeletonAnimation>();
        sk.Initialize(Popcorn());
        return (host, sk);
    }

    [Fact]
    public void A_one_shot_completes_once_at_its_end_and_raises_its_events()
    {
        var (host, sk) = Make();
        var log = new List<string>();
        var e = sk.AnimationState.SetAnimation(0, "Cambio", false);
        e.Complete += x => log.Add("complete");
        e.Event += (_, ev) => log.Add(ev.Name);
        // 20 frames are 0.33 s: past the burst at 0.25 s but short of the end at 0.5 s, so only
        // the event may be in the log.
        host.Step(20);
        Assert.Equal(new[] { "burst" }, log);
        host.Step(20);
        Assert.Equal(new[] { "burst", "complete" }, log);
        // The last pose stays on the bone after a one-shot completes.
        Assert.Equal(90, sk.Skeleton.FindBone("body")!.rotation, 3);
        // Another full second must not raise Complete again for an entry that does not loop.
        host.Step(60);
        Assert.Equal(2, log.Count);
        // Subscribing late still hears it, so a wait never hangs.
        e.Complete += _ => log.Add("late");
        Assert.Equal("late", log[^1]);
    }

    [Fact]
    public void A_loop_completes_at_each_end()
    {
        var (host, sk) = Make();
        int n = 0;
        var e = sk.AnimationState.SetAnimation(0, "Cambio", true);
        e.Complete += _ => n++;
        // Loop ends fall at 0.5, 1.0 and 1.5 s, which is frame 90; the extra frame keeps rounding
        // from hiding the third.
        host.Step(91); // just past 1.5 s: three loop ends
        Assert.Equal(3, n);
        Assert.False(e.WasInterrupted);
    }

    [Fact]
    public void Replacing_clearing_or_dropping_from_the_queue_still_completes_each_entry_once()
    {
        // A trailing "!" in the list marks an entry that was interrupted, so one string checks
        // both who completed and how.
        var (host, sk) = Make();
        var st = sk.AnimationState;
        var done = new List<string>();
        var a = st.SetAnimation(0, "Cambio", false);
        a.Complete += x => done.Add("a" + (x.WasInterrupted ? "!" : ""));
        host.Step(5);
        var b = st.SetAnimation(0, "Idle", true); // replaces a
        b.Complete += x => done.Add("b" + (x.WasInterrupted ? "!" : ""));
        var c = st.AddAnimation(0, "Cambio", false, 0);
        c.Complete += x => done.Add("c" + (x.WasInterrupted ? "!" : ""));
        // Checked before any further step: a completes inside the SetAnimation call that replaces
        // it, not on the next frame.
        Assert.Equal(new[] { "a!" }, done);
        host.Step(2);
        st.ClearTracks(); // b was playing, c still queued
        // The playing entry completes before the queued one, and c is reported as interrupted
        // although it never started.
        Assert.Equal(new[] { "a!", "b!", "c!" }, done);
        Assert.Null(st.GetCurrent(0));
        // Two more seconds would reveal a second completion of any of the three entries.
        host.Step(120);
        Assert.Equal(3, done.Count);

        // A skeleton whose state is cleared mid-animation completes its entry too.
        var d = st.SetAnimation(0, "Cambio", false);
        int dn = 0;
        d.Complete += _ => dn++;
        sk.ClearState();
        Assert.Equal(1, dn);
    }

    /// <summary>
    /// Covers the pooling of entries behind Play. An entry may be reused only while nobody outside
    /// can hold it, and both GetCurrent and a state listener hand entries out.
    /// </summary>
    [Fact]
    public void Play_switches_animations_without_garbage_and_never_reuses_an_entry_someone_holds()
    {
        var (host, sk) = Make();
        var st = sk.AnimationState;
        // These first switches allocate the entries and run the code paths once, so that the
        // measured loop sees only reuse.
        st.Play(0, "Idle", true);
        st.Play(0, "Cambio", false);
        host.Step(2);
        // Warm: from here a switch reuses the entry that left the track.
        long bytes = 0;
        for (int i = 0; i < 20; i++)
        {
            // The counter covers the current thread only, so tests running in parallel don't
            // disturb it. Only the two Play calls lie between the readings; allocations made by
            // host.Step are not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            st.Play(0, "Idle", true);
            st.Play(0, "Cambio", true);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Past a loop end, which the state checks its track for.
            host.Step(35);
        }
        Assert.Equal(0, bytes);
        st.Play(0, "Cambio", false);
        Assert.True(st.Plays(0, "Cambio", false));
        // Plays compares the loop flag as well as the name.
        Assert.False(st.Plays(0, "Cambio", true));

        // An entry handed out keeps its state after it leaves: it is not made into another animation.
        var held = st.GetCurrent(0)!;
        st.Play(0, "Idle", true);
        Assert.True(held.WasInterrupted && held.HasEnded);
        // Sixteen switches give the pool ample chance to pick up the held entry by mistake.
        for (int i = 0; i < 8; i++) { st.Play(0, "Cambio", false); st.Play(0, "Idle", true); }
        Assert.Equal("Cambio", held.Animation.name);
        Assert.True(held.WasInterrupted && held.HasEnded);
        Assert.NotSame(held, st.GetCurrent(0));

        // With a listener on the state, entries are handed to it, so none is reused.
        var seen = new List<TrackEntry>();
        st.Start += seen.Add;
        st.Play(0, "Cambio", false);
        st.Play(0, "Idle", true);
        st.Play(0, "Cambio", false);
        // Three switches must give three distinct objects; a reused one would lower the count, and
        // seen[1] would no longer be Idle.
        Assert.Equal(3, seen.Distinct().Count());
        Assert.Equal("Idle", seen[1].Animation.name);
    }

    [Fact]
    public void An_unknown_animation_is_logged_and_completes_at_once()
    {
        var (host, sk) = Make();
        var logged = new List<string>();
        // Other tests log on their own threads at the same time; only this test's lines count.
        int thread = Environment.CurrentManagedThreadId;
        Action<LogLevel, string> listen = (l, m) => { if (l == LogLevel.Error && Environment.CurrentManagedThreadId == thread) logged.Add(m); };
        // Log.Written is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Log.Written += listen;
        try
        {
            int n = 0;
            var e = sk.AnimationState.SetAnimation(0, "Nope", false);
            // The entry has completed before this subscription, so the handler runs during the +=
            // itself and n is 1 without a step.
            e.Complete += _ => n++;
            Assert.Equal(1, n);
            Assert.Contains(logged, m => m.Contains("Nope"));
            host.Step(10);
            Assert.Equal(1, n);
        }
        finally { Log.Written -= listen; }
    }

    [Fact]
    public void Queued_animations_follow_after_their_delay_and_jump_to_end_finishes_a_one_shot()
    {
        var (host, sk) = Make();
        var st = sk.AnimationState;
        var first = st.SetAnimation(0, "Cambio", false);
        // A delay of 0 on a queued entry means it starts when the one before it ends, not at once.
        var next = st.AddAnimation(0, "Idle", true, 0);
        // 25 frames are 0.42 s, still inside Cambio; ten more make 0.58 s.
        host.Step(25);
        Assert.Same(first, st.GetCurrent(0));
        host.Step(10); // past 0.5 s
        Assert.Same(next, st.GetCurrent(0));
        Assert.True(first.HasEnded);

        var again = st.SetAnimation(0, "Cambio", false);
        st.JumpToEnd(0);
        host.Step();
        Assert.True(again.IsComplete);
        // Jumping to the end counts as a natural finish, unlike being replaced or cleared.
        Assert.False(again.WasInterrupted);
    }

    [Fact]
    public void A_composed_skin_resolves_attachments_by_slot_and_name_and_slots_keep_their_tints()
    {
        var (host, sk) = Make();
        var data = sk.SkeletonData!;
        // Both skins are merged into an empty one; they fill different slots, so neither overrides
        // the other here.
        var composed = new Skin("ClientSkinFront");
        composed.AddSkin(data.FindSkin("1")!);
        composed.AddSkin(data.FindSkin("red-hat")!);
        sk.Skeleton.SetSkin(composed);
        sk.Skeleton.SetSlotsToSetupPose();
        Assert.Equal("rounded", sk.Skeleton.FindSlot("body")!.attachment!.sprite);
        Assert.Equal("sparkle", sk.Skeleton.FindSlot("hat")!.attachment!.sprite);

        // A later part replaces the entry of the same slot and name.
        var other = new Skin("blue");
        // Skin entries are keyed by slot index plus attachment name, so the index has to come from
        // the same skeleton data.
        other.SetAttachment(data.FindSlot("hat")!.index, "hat", new Attachment { name = "hat", sprite = "circle" });
        composed.AddSkin(other);
        sk.Skeleton.SetSkin(composed);
        Assert.Equal("circle", sk.Skeleton.FindSlot("hat")!.attachment!.sprite);

        sk.Skeleton.FindSlot("hat")!.SetColor(Color.red);
        // Idle has no colour keys, so ten frames of it must leave the tint alone.
        sk.AnimationState.SetAnimation(0, "Idle", true);
        host.Step(10);
        Assert.Equal(Color.red, sk.Skeleton.FindSlot("hat")!.color);
        // An unknown skin name returns false and leaves the current skin in place.
        Assert.False(sk.Skeleton.SetSkin("no-such-skin"));
        Assert.Equal("circle", sk.Skeleton.FindSlot("hat")!.attachment!.sprite);
    }

    [Fact]
    public void Setup_pose_flip_and_time_scale()
    {
        var (host, sk) = Make();
        sk.timeScale = 0.5f;
        sk.AnimationState.SetAnimation(0, "Cambio", false);
        // 30 frames at half speed are 0.25 s of Cambio, halfway to 90 degrees, hence 45.
        host.Step(30); // 0.5 s at half speed
        Assert.Equal(45, sk.Skeleton.FindBone("body")!.rotation, 1);
        sk.Skeleton.SetToSetupPose();
        Assert.Equal(0, sk.Skeleton.FindBone("body")!.rotation);
        sk.Skeleton.FlipX = true;
        Assert.Equal(-1, sk.Skeleton.ScaleX);
        // Without the empty animation, the next step would apply Cambio again and turn the bone
        // away from its setup pose.
        sk.AnimationState.SetEmptyAnimation(0, 0);
        host.Step();
        Assert.Equal(0, sk.Skeleton.FindBone("body")!.rotation);
        // Body sits one unit above root on the y axis, so the horizontal flip does not move it.
        Assert.Equal(new Vector2(0, 1), sk.Skeleton.FindBone("body")!.WorldPosition);
    }

    /// <summary>
    /// Receives the clip event: the event's name matches this method's, and the method switches its
    /// own object off while the clip is being played.
    /// </summary>
    private sealed class Figure : Component
    {
        public int Ended;
        public void AnimationEnded() { Ended++; gameObject.SetActive(false); }
    }

    [Fact]
    public void A_clip_state_fires_its_events_at_their_times_and_ends()
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("ziza");
        var child = new SceneObject("bubble", o.transform);
        var fig = o.AddComponent<Figure>();
        var anim = o.AddComponent<ClipAnimator>();
        // The path "bubble" names the child, while the empty path used by Move targets the
        // animator's own object.
        anim.AddState(new AnimationClip("Disappear", 0.5f)
            .Curve("bubble", ClipProperty.Scale, (0, 1), (0.5f, 0))
            .Event(0.5f, "AnimationEnded"));
        anim.AddState(new AnimationClip("Move", 0.2f).Curve("", ClipProperty.PositionX, (0, 0), (0.2f, -50)), next: "Disappear");
        var finished = new List<string>();
        anim.onStateFinished += finished.Add;

        anim.Play("Move");
        // Move takes 12 frames; the thirteenth passes its end, pins x at -50 and hands over to
        // Disappear.
        host.Step(13);
        Assert.Equal(-50, o.transform.localPosition.X, 3);
        Assert.Equal(new[] { "Move" }, finished);
        Assert.True(anim.IsPlaying("Disappear"));
        host.Step(15);
        // About 0.25 s into Disappear the scale is halfway from 1 to 0; one decimal of tolerance
        // absorbs a frame of drift.
        Assert.Equal(0.5f, child.transform.localScale.X, 1);
        Assert.Equal(0, fig.Ended);
        // The event sits exactly on the clip's end, so this checks that it still fires, once, and
        // that the final scale is applied although the event deactivates the object.
        host.Step(16);
        Assert.Equal(0, child.transform.localScale.X, 3);
        Assert.Equal(1, fig.Ended);
        Assert.False(o.activeSelf);

        anim.Play("Unknown");
        // An unknown state reports itself finished straight away, so code waiting for it can carry
        // on.
        Assert.Equal("Unknown", finished[^1]);
    }
}
