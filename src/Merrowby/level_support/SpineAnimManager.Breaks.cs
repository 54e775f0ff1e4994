using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

/// <summary>The one-shot breaks of boxes, zip bags, jar lids and popcorn, and the rope's fall: each is a job that
/// ends at its animation's completion or, at the latest, at its length plus <see cref="BreakGrace"/>.</summary>
public partial class SpineAnimManager
{
    private enum BreakKind { Cover, Popcorn, Rope }

    private sealed class BreakJob
    {
        public readonly SpineAnimManager owner;
        public readonly BreakKind kind;
        public readonly Tile tile;
        public readonly int tileGeneration;
        public readonly Blocker? blocker;
        public readonly bool showAgain;
        /// <summary>The break's own object (none for a rope, whose skeleton belongs to the rope).</summary>
        public readonly SkeletonAnimation? skeleton;
        public readonly TrackEntry? entry;
        public readonly int row, col;
        public float deadline;
        public bool done;

        public BreakJob(SpineAnimManager owner, BreakKind kind, Tile tile, Blocker? blocker, bool showAgain, SkeletonAnimation? skeleton, TrackEntry? entry)
        {
            this.owner = owner;
            this.kind = kind;
            this.tile = tile;
            tileGeneration = tile.generation;
            this.blocker = blocker;
            this.showAgain = showAgain;
            this.skeleton = skeleton;
            this.entry = entry;
            row = tile.pieceInfo.square?.row ?? -1;
            col = tile.pieceInfo.square?.col ?? -1;
        }

        public bool TileIsSame => tile.generation == tileGeneration && !tile.recycled;

        public void OnComplete(TrackEntry _) => owner.Finish(this, forced: false);
    }

    private readonly List<BreakJob> jobs = new();
    /// <summary>Popcorn changes playing, oldest first.</summary>
    private readonly List<BreakJob> popcornAnimationsRunning = new();
    private Vector3 blockerPosition, popcornPosition;

    /// <summary>Breaks still waiting on their end (for tests and the bench).</summary>
    internal int BreaksRunning => jobs.Count;
    internal int PopcornRunning => popcornAnimationsRunning.Count;

    private void Start(BreakJob job)
    {
        float length = job.entry?.Animation.duration ?? 0f;
        job.deadline = clock + length + BreakGrace;
        jobs.Add(job);
        if (job.kind == BreakKind.Popcorn) popcornAnimationsRunning.Add(job);
        // Raised at once when it already ended (an unknown name completes on the spot).
        if (job.entry != null) job.entry.Complete += job.OnComplete;
        else Finish(job, forced: false);
    }

    private void Finish(BreakJob job, bool forced)
    {
        if (job.done) return;
        job.done = true;
        jobs.Remove(job);
        if (job.kind == BreakKind.Popcorn) popcornAnimationsRunning.Remove(job);
        if (forced)
            Log.Warning($"The {job.entry?.Animation.name ?? job.kind.ToString()} animation at ({job.col},{job.row}) did not report its end in time; the piece goes on without it");
        if (job.skeleton != null && job.skeleton.IsAlive) SceneObject.Destroy(job.skeleton.gameObject);
        switch (job.kind)
        {
            case BreakKind.Rope:
                job.blocker?.RemoveObject();
                break;
            case BreakKind.Cover:
                if (job.TileIsSame) job.tile.blockerAnimationFinished = true;
                if (job.showAgain && job.blocker is { removed: false } b) b.sprRenderer.enabled = true;
                break;
            case BreakKind.Popcorn:
                if (!job.TileIsSame) break;
                // A popcorn that has no layer left is on its way out: its sprite stays hidden.
                if (job.tile.HasMoreLayers()) job.tile.sprRenderer.enabled = true;
                job.tile.popcornAnimationFinished = true;
                break;
        }
    }

    /// <summary>Stops a job without its end: its piece is left to whatever replaced it, and its object goes.</summary>
    private void Cancel(BreakJob job)
    {
        if (job.done) return;
        job.done = true;
        jobs.Remove(job);
        popcornAnimationsRunning.Remove(job);
        if (job.skeleton != null && job.skeleton.IsAlive)
        {
            job.skeleton.enabled = false;
            SceneObject.Destroy(job.skeleton.gameObject);
        }
    }

    private SkeletonAnimation? NewSkeleton(string dataName, Transform? parent, Vector3 local, int order, string? skin)
    {
        var data = SkeletonLibrary.Get(dataName);
        if (data == null) return null;
        var go = new SceneObject(dataName, parent);
        go.transform.localPosition = local;
        var sk = go.AddComponent<SkeletonAnimation>();
        sk.pausedWith = TweenGroup.Level;
        sk.sortingOrder = order;
        if (skin != null && data.FindSkin(skin) != null) sk.initialSkinName = skin;
        sk.Initialize(data);
        return sk;
    }

    private void StartCover(Tile tile, Blocker blocker, string dataName, Vector3 at, string? skin, string animation, bool showAgain, bool removeNow)
    {
        blockerPosition = at;
        var sk = NewSkeleton(dataName, blocker.transform.parent, at, blocker.sprRenderer.sortingOrder + 1, skin);
        if (removeNow) blocker.RemoveObject();
        else blocker.sprRenderer.enabled = false;
        var entry = sk?.AnimationState.SetAnimation(0, animation, false);
        Start(new BreakJob(this, BreakKind.Cover, tile, blocker, showAgain, sk, entry));
    }

    /// <summary>Half a cell below the blocker, where the zip bag's and jar lid's skeletons stand.</summary>
    private static Vector3 BelowBlocker(Blocker b)
    {
        var p = b.transform.localPosition;
        return new Vector3(p.X, p.Y - 0.5f, p.Z);
    }

    /// <summary>A box loses a layer: its lid pops once per layer; on its last it vanishes at once under the skeleton.</summary>
    public virtual void DestroyBox(Tile tile, Blocker blocker, int nBox)
    {
        if (!Attached(blocker))
        {
            if (nBox == 1) blocker.RemoveObject();
            tile.blockerAnimationFinished = true;
            return;
        }
        string animation = nBox switch { 3 => "Tape_2", 2 => "Tape_1", _ => "Destroy_Box" };
        string skin = Math.Clamp(nBox, 1, 3).ToString(CultureInfo.InvariantCulture);
        StartCover(tile, blocker, TileSkeletons.BoxBreak, blocker.transform.localPosition, skin, animation, showAgain: nBox > 1, removeNow: nBox == 1);
    }

    /// <summary>A zip bag's strip falls, or on its last layer the bag opens and fades.</summary>
    public virtual void DestroyZipBag(Tile tile, Blocker blocker, bool isLastLayer)
    {
        if (!Attached(blocker))
        {
            if (isLastLayer) blocker.RemoveObject();
            tile.blockerAnimationFinished = true;
            return;
        }
        string skin = blocker.layersInfo.Count >= 2 ? "2" : "1";
        StartCover(tile, blocker, TileSkeletons.ZipBagBreak, BelowBlocker(blocker), skin, isLastLayer ? "DesaparicionBolsa" : "TiraCayendo",
            showAgain: !isLastLayer, removeNow: isLastLayer);
    }

    /// <summary>The jar's lid pops off and falls; the jar shows again without it.</summary>
    public virtual void DestroyTopOfJar(Tile tile, Blocker blocker, bool isLastLayer)
    {
        if (!Attached(blocker))
        {
            tile.blockerAnimationFinished = true;
            return;
        }
        blocker.sprRenderer.enabled = false;
        StartCover(tile, blocker, TileSkeletons.JarLid, BelowBlocker(blocker), null, jarFalling, showAgain: !isLastLayer, removeNow: false);
    }

    /// <summary>The popcorn puffs to its next look. A newer hit on the same cell takes over: the older skeleton goes
    /// and only the newer one's end frees the piece.</summary>
    public virtual void PopcornAnimation(Tile tile)
    {
        if (!Attached(tile))
        {
            tile.popcornAnimationFinished = true;
            return;
        }
        int left = tile.layersInfo.Count;
        tile.sprRenderer.enabled = false;
        var p = tile.transform.localPosition;
        popcornPosition = new Vector3(p.X + 0.05f, p.Y - (left == 1 ? 0.5f : 0.35f), p.Z);
        string? skin = left switch { 0 => popcornThirdSkin, 1 => popcornSecondSkin, 2 => popcornFirstSkin, _ => null };
        var sk = NewSkeleton(TileSkeletons.Popcorn, tile.transform.parent, popcornPosition, tile.sprRenderer.sortingOrder + 1, skin);

        var cell = tile.pieceInfo.square;
        for (int i = popcornAnimationsRunning.Count - 1; i >= 0; i--)
        {
            var older = popcornAnimationsRunning[i];
            if (cell != null && older.row == cell.row && older.col == cell.col) Cancel(older);
        }
        var entry = sk?.AnimationState.SetAnimation(0, popcornAnimationName, false);
        Start(new BreakJob(this, BreakKind.Popcorn, tile, null, false, sk, entry));
        if (cell != null)
        {
            // The puff comes as the kernels burst; a piece gone or moved by then (a replay) gets none.
            bool last = left == 0;
            TweenManagerGame.ExecuteAfter(() =>
            {
                if (tile.IsAlive && tile.pieceInfo.square == cell) EffectsManager.Instance.PopcornParticleEffect(cell, last);
            }, 0.4f);
        }
    }
}
