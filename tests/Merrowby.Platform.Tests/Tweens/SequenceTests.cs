/*
 * Checks sequences, which place tweens, pauses and callbacks on one timeline and play them as a
 * unit. Tests build a sequence, advance the headless host by whole frames of 1/60 s and compare
 * the values with those worked out from the timeline. Most use Values, whose linear tweens run
 * from 0 to 1, so a value is simply the elapsed part of its tween's duration. The rest covers
 * loops, nesting, killing and refused additions.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

namespace Merrowby.Platform.Tests.Tweens;

public class SequenceTests
{
    private sealed class Values
    {
        public readonly float[] v = new float[8];
        /// <summary>
        /// Reads and writes slot i through closures, so each tween of a test can be followed on its
        /// own.
        /// </summary>
        public Tween Linear(int i, float duration) =>
            TweenEngine.To(() => v[i], x => v[i] = x, 1f, duration).SetEase(Ease.Linear);
    }

    [Fact]
    public void Append_join_insert_and_callbacks_play_at_their_times()
    {
        var host = HeadlessHost.Create();
        var x = new Values();
        var calls = new List<string>();
        var s = TweenEngine.Sequence()
            .Append(x.Linear(0, 0.5f))           // 0 .. 0.5
            .Join(x.Linear(1, 0.25f))            // 0 .. 0.25
            .Append(x.Linear(2, 0.5f))           // 0.5 .. 1
            .Insert(0.25f, x.Linear(3, 0.5f))    // 0.25 .. 0.75
            .AppendInterval(0.25f)               // .. 1.25
            .AppendCallback(() => calls.Add("end"))
            .InsertCallback(0.3f, () => calls.Add("early"))
            .OnComplete(() => calls.Add("complete"));
        // Only the appended parts add up here: 0.5 + 0.5 + 0.25. The joined and inserted tweens
        // end before that, and callbacks take no time.
        Assert.Equal(1.25f, s.Duration(), 4);

        host.Step(21); // 0.35 s
        // At 0.35 s the first tween is at 0.35 / 0.5 = 0.7, the joined one is done, the second
        // appended one has not begun, and the inserted one is at (0.35 - 0.25) / 0.5 = 0.2.
        Assert.Equal(new[] { 0.7f, 1f, 0f, 0.2f }, x.v[..4].Select(f => MathF.Round(f, 3)));
        Assert.Equal(new[] { "early" }, calls);

        host.Step(21); // 0.7 s
        Assert.Equal(new[] { 1f, 1f, 0.4f, 0.9f }, x.v[..4].Select(f => MathF.Round(f, 3)));

        host.Step(31); // 1.2166 s
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, x.v[..4]);
        Assert.Equal(new[] { "early" }, calls);
        // 76 frames in all make about 1.267 s, past the end at 1.25 s. The callback placed at the
        // very end must run before OnComplete.
        host.Step(3);
        Assert.Equal(new[] { "early", "end", "complete" }, calls);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Later_moves_of_the_same_transform_start_where_earlier_ones_ended()
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        TweenEngine.Sequence()
            .Append(o.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(o.DOMoveX(3f, 0.5f).SetEase(Ease.Linear))
            .Insert(0f, o.DOMoveY(2f, 1f).SetEase(Ease.Linear));
        host.Step(45);
        // At 0.75 s the second move is halfway from 1 to 3. Had it taken its start when it was
        // created, with X still 0, X would be 1.5 here. The Y move overlaps both and must leave X
        // alone.
        Assert.Equal(2f, o.position.X, 3);
        Assert.Equal(1.5f, o.position.Y, 3);
        host.Step(16);
        Assert.Equal(new Vector3(3, 2, 0), o.position);
    }

    [Fact]
    public void Prepend_and_prepend_interval_push_what_is_there_later()
    {
        var host = HeadlessHost.Create();
        var x = new Values();
        var s = TweenEngine.Sequence()
            .Append(x.Linear(0, 0.5f))
            .PrependInterval(0.5f)
            .Prepend(x.Linear(1, 0.25f)); // 0..0.25, pause to 0.75, then the first tween to 1.25
        Assert.Equal(1.25f, s.Duration(), 4);
        host.Step(30);
        Assert.Equal(1f, x.v[1]);
        Assert.Equal(0f, x.v[0]);
        host.Step(15);
        // 45 frames are 0.75 s, the very moment the pushed tween starts, so its value is compared
        // with a tolerance.
        Assert.Equal(0f, x.v[0], 3);
        host.Step(15);
        Assert.Equal(0.5f, x.v[0], 3);
    }

    [Fact]
    public void Restart_loops_replay_children_and_callbacks_every_pass()
    {
        var host = HeadlessHost.Create();
        var x = new Values();
        int calls = 0, passes = 0;
        TweenEngine.Sequence()
            .Append(x.Linear(0, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(3)
            .OnStepComplete(() => passes++);
        host.Step(36); // 0.1 s into the second pass
        Assert.Equal(0.2f, x.v[0], 3);
        Assert.Equal(1, calls);
        // 96 frames are 1.6 s, past the three passes of 0.5 s, so a further pass would show as a
        // fourth call.
        host.Step(60);
        Assert.Equal(1f, x.v[0]);
        Assert.Equal(3, calls);
        Assert.Equal(3, passes);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_backwards_and_nested_sequences_follow()
    {
        var host = HeadlessHost.Create();
        var x = new Values();
        var inner = TweenEngine.Sequence().Append(x.Linear(1, 0.25f)).Append(x.Linear(2, 0.25f));
        var outer = TweenEngine.Sequence().Append(x.Linear(0, 0.5f)).Append(inner).SetLoops(2, LoopType.Yoyo);
        Assert.Equal(1f, outer.Duration(includeLoops: false), 4);

        host.Step(54); // 0.9 s: inside the inner sequence's second tween
        // The inner sequence starts at 0.5 s and its second tween at 0.75 s, which gives (0.9 -
        // 0.75) / 0.25 = 0.6.
        Assert.Equal(new[] { 1f, 1f, 0.6f }, x.v[..3].Select(f => MathF.Round(f, 3)));
        host.Step(60); // 1.9 s: backwards through the first tween, the inner ones already rewound
        // The second pass runs backwards, so 1.9 s is the place 0.1 s on the timeline and the
        // first tween stands at 0.1 / 0.5 = 0.2.
        Assert.Equal(new[] { 0.2f, 0f, 0f }, x.v[..3].Select(f => MathF.Round(f, 3)));
        host.Step(10);
        Assert.Equal(new[] { 0f, 0f, 0f }, x.v[..3]);
        Assert.False(outer.IsActive());
        // The inner sequence ends together with the outer one that holds it.
        Assert.False(inner.IsActive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killing_a_sequence_completes_or_drops_every_child(bool complete)
    {
        var host = HeadlessHost.Create();
        var x = new Values();
        var calls = new List<string>();
        var child = x.Linear(1, 1f).OnKill(() => calls.Add("child killed"));
        var s = TweenEngine.Sequence()
            .Append(x.Linear(0, 0.5f))
            .Append(child)
            .AppendCallback(() => calls.Add("callback"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("killed"));
        // 15 frames are 0.25 s: the first tween is halfway and the child has not started, so each
        // has its own expected value when dropped.
        host.Step(15);
        s.Kill(complete);
        Assert.False(s.IsActive());
        Assert.False(child.IsActive());
        Assert.Equal(complete ? 1f : 0.5f, x.v[0], 3);
        Assert.Equal(complete ? 1f : 0f, x.v[1]);
        // Completing first runs the remaining callback and OnComplete. In both cases a child's
        // OnKill comes before that of the sequence.
        Assert.Equal(complete ? new[] { "callback", "complete", "child killed", "killed" } : new[] { "child killed", "killed" }, calls);
        // 1.5 s is long enough for the child to have finished if it were still running, so a value
        // of 0 shows it was really dropped.
        host.Step(90);
        Assert.Equal(complete ? 1f : 0f, x.v[1]);
    }

    [Fact]
    public void Bad_additions_are_refused_with_a_warning()
    {
        var host = HeadlessHost.Create();
        using var log = new TweenLog();
        var x = new Values();
        var started = x.Linear(0, 1f);
        // One frame gets this tween going on its own, which makes it unfit for a sequence.
        host.Step();
        var s = TweenEngine.Sequence().Append(started);
        var once = x.Linear(1, 0.5f);
        s.Append(once).Append(once);
        once.SetLoops(4).SetDelay(1f);
        var endless = x.Linear(2, 0.25f).SetLoops(-1);
        s.Append(endless);
        Assert.True(log.Has("cannot be added"));
        Assert.True(log.Has("plays one pass"));
        Assert.True(log.Has("before adding it"));
        // Only 0.5 for the single accepted use of once and 0.25 for one pass of endless count. The
        // running tween, the repeated append and the late loops and delay add nothing.
        Assert.Equal(0.75f, s.Duration(), 4);
        host.Step();
        // The sequence has begun to play by now, so its timeline is closed and the duration stays
        // at 0.75.
        s.Append(x.Linear(3, 1f));
        Assert.True(log.Has("cannot be changed"));
        Assert.Equal(0.75f, s.Duration(), 4);
        host.Step(60);
        // The sequence could not finish if the endless tween had kept its infinite loops.
        Assert.False(s.IsActive());
        Assert.Equal(1f, x.v[2]);
    }
}
