namespace Merrowby.Platform.Skeletal;

/// <summary>
/// One animation playing (or queued) on a track. Its completion is certain: it is raised at the end of a one-shot
/// animation, at each loop end of a looping one, and, if it never came, when the entry is replaced, cleared or dropped
/// from the queue (then <see cref="WasInterrupted"/> is true). A handler added after a one-shot entry completed is
/// called at once, so a wait on completion always ends.
/// </summary>
public sealed class TrackEntry
{
    private Action<TrackEntry>? complete;

    internal TrackEntry(Animation animation, int track, bool loop)
    {
        Animation = animation;
        TrackIndex = track;
        Loop = loop;
    }

    /// <summary>Made by <see cref="AnimationState.Play"/> and never handed to anyone: it goes back to its state's spares when it leaves the track.</summary>
    internal bool spare;

    /// <summary>A spare entry made new for another animation.</summary>
    internal void Reset(Animation animation, int track, bool loop)
    {
        complete = null;
        Start = null;
        End = null;
        Event = null;
        Animation = animation;
        TrackIndex = track;
        Loop = loop;
        TimeScale = 1f;
        Delay = 0f;
        TrackTime = 0f;
        Next = null;
        IsMissing = false;
        CompleteCount = 0;
        WasInterrupted = false;
        HasEnded = false;
    }

    public Animation Animation { get; private set; }
    public int TrackIndex { get; private set; }
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds after the previous entry started at which this one starts (queued entries).</summary>
    public float Delay { get; internal set; }
    /// <summary>Seconds played, growing without wrapping.</summary>
    public float TrackTime { get; set; }
    public TrackEntry? Next { get; internal set; }
    public bool IsEmptyAnimation => ReferenceEquals(Animation, Skeletal.Animation.Empty);
    /// <summary>True for an entry whose name was not found (it completes at once).</summary>
    public bool IsMissing { get; internal set; }

    /// <summary>Completions raised so far.</summary>
    public int CompleteCount { get; private set; }
    public bool IsComplete => CompleteCount > 0;
    public bool WasInterrupted { get; private set; }
    public bool HasEnded { get; private set; }

    /// <summary>Time inside the animation (wrapped for a loop, held at the end for a one-shot).</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.duration;
            if (d <= 0) return 0;
            if (Loop) { float t = TrackTime % d; return t < 0 ? t + d : t; }
            return Math.Min(TrackTime, d);
        }
    }

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public event Action<TrackEntry>? Complete
    {
        add
        {
            if (value == null) return;
            complete += value;
            if (!Loop && IsComplete) Safe(value);
        }
        remove => complete -= value;
    }

    private void Safe(Action<TrackEntry> a)
    {
        try { a(this); }
        catch (Exception e) { Log.Exception(e, $"Animation \"{Animation.name}\" completion"); }
    }

    internal void RaiseStart() { if (Start != null) Safe(Start); }

    internal void RaiseComplete(bool interrupted)
    {
        CompleteCount++;
        if (interrupted) WasInterrupted = true;
        if (complete != null) Safe(complete);
    }

    internal void RaiseEnd()
    {
        if (HasEnded) return;
        HasEnded = true;
        if (End != null) Safe(End);
    }

    internal void RaiseEvent(SkeletonEvent e)
    {
        if (Event == null) return;
        try { Event(this, e); }
        catch (Exception x) { Log.Exception(x, $"Animation event \"{e.Name}\""); }
    }

    public override string ToString() => Animation.name;
}

/// <summary>Tracks of animations applied to a skeleton, each with a current entry and a queue.</summary>
public sealed class AnimationState
{
    private TrackEntry?[] tracks = new TrackEntry?[2];
    private readonly SkeletonData data;

    public AnimationState(SkeletonData data) { this.data = data; }

    public float TimeScale { get; set; } = 1f;
    public SkeletonData Data => data;
    public int TrackCount => tracks.Length;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    private TrackEntry? Current(int track) => track >= 0 && track < tracks.Length ? tracks[track] : null;

    public TrackEntry? GetCurrent(int track)
    {
        var e = Current(track);
        // Whoever asks may keep it: it is no longer a spare.
        if (e != null) e.spare = false;
        return e;
    }

    /// <summary>The name, loop flag and presence of a track's current entry, without handing the entry out.</summary>
    public bool Plays(int track, string animationName, bool loop)
    {
        var e = Current(track);
        return e != null && e.Loop == loop && e.Animation.name == animationName;
    }

    // Entries of Play that left their track, to be used again: characters change animation all day long.
    private TrackEntry? spares;
    private int spareCount;
    private const int MaxSpares = 4;

    /// <summary>
    /// Sets an animation nobody will hold on to (no handlers, no waits): its entry is reused once it leaves the track,
    /// so a character switching between walking and standing makes no garbage.
    /// </summary>
    public void Play(int track, string animationName, bool loop)
    {
        var anim = data.FindAnimation(animationName);
        if (anim == null || Start != null || Complete != null || End != null || Event != null)
        {
            SetAnimation(track, animationName, loop);
            return;
        }
        TrackEntry entry;
        if (spares != null)
        {
            entry = spares;
            spares = entry.Next;
            spareCount--;
            entry.Reset(anim, track, loop);
        }
        else entry = new TrackEntry(anim, track, loop);
        entry.spare = true;
        Set(track, entry);
    }

    private void Ensure(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        if (track >= tracks.Length) Array.Resize(ref tracks, track + 1);
    }

    private TrackEntry NewEntry(int track, string name, bool loop)
    {
        var anim = data.FindAnimation(name);
        if (anim != null) return new TrackEntry(anim, track, loop);
        Log.Error($"Skeleton \"{data.name}\" has no animation \"{name}\"");
        // Stands in with nothing to play and completes at once, so whoever waits on it goes on.
        return new TrackEntry(new Animation(name, 0), track, false) { IsMissing = true };
    }

    public TrackEntry SetAnimation(int track, string animationName, bool loop) => Set(track, NewEntry(track, animationName, loop));

    public TrackEntry SetAnimation(int track, Animation animation, bool loop) => Set(track, new TrackEntry(animation, track, loop));

    private TrackEntry Set(int track, TrackEntry entry)
    {
        Ensure(track);
        var old = tracks[track];
        tracks[track] = entry;
        if (old != null) Retire(old, true);
        Begin(entry);
        return entry;
    }

    /// <summary>Queues an animation after the track's last entry; a delay of 0 or less counts back from that entry's end.</summary>
    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay) => Add(track, NewEntry(track, animationName, loop), delay);

    private TrackEntry Add(int track, TrackEntry entry, float delay)
    {
        Ensure(track);
        var last = tracks[track];
        if (last == null)
        {
            entry.Delay = Math.Max(0, delay);
            tracks[track] = entry;
            entry.TrackTime = -entry.Delay;
            Begin(entry);
            return entry;
        }
        while (last.Next != null) last = last.Next;
        if (delay <= 0) delay += last.Animation.duration;
        entry.Delay = Math.Max(0, delay);
        last.Next = entry;
        return entry;
    }

    /// <summary>Replaces the track with an animation that keys nothing (the skeleton returns to its setup pose).</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration = 0f) => Set(track, new TrackEntry(Animation.Empty, track, false));

    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay) => Add(track, new TrackEntry(Animation.Empty, track, false), delay);

    public void SetEmptyAnimations(float mixDuration = 0f)
    {
        for (int i = 0; i < tracks.Length; i++) if (tracks[i] != null) SetEmptyAnimation(i, mixDuration);
    }

    /// <summary>Empties every track; entries that never completed (queued ones too) complete now.</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Length; i++) ClearTrack(i);
    }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= tracks.Length) return;
        var e = tracks[track];
        if (e == null) return;
        tracks[track] = null;
        Retire(e, true);
    }

    /// <summary>Moves the current entry of a track to its end (a one-shot completes on the next update).</summary>
    public void JumpToEnd(int track)
    {
        var e = Current(track);
        if (e == null) return;
        float d = e.Animation.duration;
        e.TrackTime = e.Loop ? MathF.Floor(e.TrackTime / Math.Max(d, 1e-6f)) * d + d - 1e-5f : Math.Max(e.TrackTime, d - 1e-5f);
    }

    private void Begin(TrackEntry e)
    {
        e.RaiseStart();
        if (Start != null) Safe(Start, e);
        if (e.IsMissing) RaiseComplete(e, false);
    }

    /// <summary>An entry leaves its track: raise its completion if it never had one, then its end; its queue goes with it.</summary>
    private void Retire(TrackEntry e, bool withQueue)
    {
        if (!e.IsComplete) RaiseComplete(e, true);
        e.RaiseEnd();
        if (End != null) Safe(End, e);
        var next = withQueue ? e.Next : null;
        e.Next = null;
        if (e.spare && spareCount < MaxSpares && Start == null && Complete == null && End == null && Event == null)
        {
            // A spare is chained through Next while it waits.
            e.spare = false;
            e.Next = spares;
            spares = e;
            spareCount++;
        }
        while (next != null)
        {
            var n = next.Next;
            next.Next = null;
            if (!next.IsComplete) RaiseComplete(next, true);
            next.RaiseEnd();
            if (End != null) Safe(End, next);
            next = n;
        }
    }

    private void RaiseComplete(TrackEntry e, bool interrupted)
    {
        e.RaiseComplete(interrupted);
        if (Complete != null) Safe(Complete, e);
    }

    private static void Safe(Action<TrackEntry> a, TrackEntry e)
    {
        try { a(e); }
        catch (Exception x) { Log.Exception(x, $"Animation \"{e.Animation.name}\" listener"); }
    }

    /// <summary>Advances every track: events and completions for the time passed, then queued entries take over.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < tracks.Length; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            float before = e.TrackTime;
            float after = before + delta * e.TimeScale;
            e.TrackTime = after;
            Crossings(e, before, after);
            if (tracks[i] != e) continue; // a handler changed the track
            var next = e.Next;
            if (next != null && e.TrackTime >= next.Delay)
            {
                float over = e.TrackTime - next.Delay;
                e.Next = null;
                tracks[i] = next;
                Retire(e, false);
                if (tracks[i] != next) continue;
                next.TrackTime = 0;
                Begin(next);
                if (tracks[i] != next) continue;
                next.TrackTime = over;
                Crossings(next, 0, over);
            }
        }
    }

    /// <summary>Raises the events and completions between two track times (handles several loops in one step).</summary>
    private void Crossings(TrackEntry e, float from, float to)
    {
        if (to <= from) return;
        float d = e.Animation.duration;
        var events = e.Animation.Events;
        if (from < 0) from = 0; // still in its delay
        if (to <= 0) return;
        if (d <= 0)
        {
            if (!e.IsComplete) RaiseComplete(e, false);
            return;
        }
        if (!e.Loop)
        {
            if (e.IsComplete) return;
            Events(e, events, from, Math.Min(to, d), from == 0);
            if (to >= d && !e.IsComplete) RaiseComplete(e, false);
            return;
        }
        int cycle = (int)MathF.Floor(from / d);
        float t = from;
        int guard = 0;
        while (t < to && guard++ < 64)
        {
            float cycleEnd = (cycle + 1) * d;
            float segEnd = Math.Min(to, cycleEnd);
            Events(e, events, t - cycle * d, segEnd - cycle * d, t == cycle * d);
            if (segEnd >= cycleEnd)
            {
                RaiseComplete(e, false);
                if (Current(e.TrackIndex) != e) return;
            }
            t = segEnd;
            cycle++;
        }
    }

    private void Events(TrackEntry e, EventTimeline? tl, float from, float to, bool includeFrom)
    {
        if (tl == null) return;
        for (int k = 0; k < tl.times.Length; k++)
        {
            float t = tl.times[k];
            if ((t > from || (includeFrom && t == from)) && t <= to)
            {
                var ev = tl.events[k];
                e.RaiseEvent(ev);
                if (Event != null)
                {
                    try { Event(e, ev); }
                    catch (Exception x) { Log.Exception(x, $"Animation event \"{ev.Name}\""); }
                }
            }
        }
    }

    /// <summary>Poses the skeleton: setup pose for bones, then every track's animation at its time.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        for (int i = 0; i < tracks.Length; i++)
        {
            var e = tracks[i];
            if (e == null || e.TrackTime < 0) continue;
            e.Animation.Apply(skeleton, e.AnimationTime);
        }
        skeleton.UpdateWorldTransform();
    }
}
