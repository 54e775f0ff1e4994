using System.Numerics;
using Merrowby.Platform.Particles;
using Merrowby.Platform.Tweens;

namespace Merrowby.Level;

// The special pieces: made, moved, set off; the bees and the multicolour's charge and rays.
public partial class EffectsManager
{
    public const float BeeCallbackDelay = 0.25f;
    public const float ChargeGrowth = 0.15f;

    // ---- line clears -------------------------------------------------------------------------------

    /// <summary>Two streams race out along the line from the tile; the id lets the board stop either side where
    /// its sweep stops. Ids count 1, 2, ... in a level scene.</summary>
    public int VHBombEffect(Tile tile, bool horizontal) => LineStreams(tile.pieceInfo.square, At(tile), horizontal);

    internal int VHBombEffect(Square cell, bool horizontal) => LineStreams(cell, cell.localPosition, horizontal);

    private int LineStreams(Square? cell, Vector3 at, bool horizontal)
    {
        int id = ++vhBombId;
        if (!Live(cell)) return id;
        var fx = Take(BoardEmitters.LineStreams, at, horizontal ? 0f : -90f);
        // Each stream lives just long enough to reach the board's edge on its side.
        var lm = Level!;
        int along = horizontal ? cell!.col : cell!.row;
        int cells = horizontal ? lm.maxCols : lm.maxRows;
        // Turned a quarter down, the template's right runs down the column, towards the higher rows.
        float toHigh = (cells - along - 0.5f) * Tile.LineSweepStep;
        float toLow = (along + 0.5f) * Tile.LineSweepStep;
        SetLifetime(fx.rightOrTop, toHigh);
        SetLifetime(fx.leftOrBottom, toLow);
        rightBottomVHParticlesDict[id] = fx.rightOrTop;
        leftTopVHParticlesDict[id] = fx.leftOrBottom;
        Play(fx);
        Start(fx, Kind.Plain, Wait.Alive, true).lineId = id;
        return id;
    }

    private static void SetLifetime(ParticleSystem[] streams, float seconds)
    {
        for (int i = 0; i < streams.Length; i++)
        {
            var main = streams[i].main;
            main.startLifetime = Math.Max(0.02f, seconds);
        }
    }

    /// <summary>Hides the right streams of a row, the bottom ones of a column. Nothing for an ended id.</summary>
    public void StopRightOrBottomParticles(int vhBombId) => HideSide(rightBottomVHParticlesDict, vhBombId);

    /// <summary>Hides the left streams of a row, the top ones of a column. Nothing for an ended id.</summary>
    public void StopLeftorTopParticles(int vhBombId) => HideSide(leftTopVHParticlesDict, vhBombId);

    private static void HideSide(Dictionary<int, ParticleSystem[]> table, int id)
    {
        if (!table.Remove(id, out var streams)) return;
        for (int i = 0; i < streams.Length; i++) streams[i].gameObject.SetActive(false);
    }

    /// <summary>A side of a sweep stopped at a cell: its streams go and the stop flashes there.</summary>
    internal void StopLineSweep(int vhBombId, Square cell, bool topOrRight, bool vertical)
    {
        // Top of a column and left of a row are the low side.
        if (vertical == topOrRight) StopLeftorTopParticles(vhBombId);
        else StopRightOrBottomParticles(vhBombId);
        StopVHEffect(cell);
    }

    public void StopVHEffect(Square square) => OnSquare(square, BoardEmitters.LineStop);

    public void HammerEffect(Tile tile, bool horizontal)
    {
        if (Live(tile)) Fire(BoardEmitters.Hammer, At(tile), horizontal ? 0f : -90f, Wait.Alive, true);
    }

    internal void HammerEffect(Square cell, bool horizontal)
    {
        if (Live(cell)) Fire(BoardEmitters.Hammer, cell.localPosition, horizontal ? 0f : -90f, Wait.Alive, true);
    }

    // ---- bombs and explosions ---------------------------------------------------------------------------

    public void BombEffect(Tile tile)
    {
        if (Live(tile)) Fire(BoardEmitters.BombBurst, At(tile), 0f, Wait.Alive, true);
    }

    internal void BombEffect(Square cell)
    {
        if (Live(cell)) Fire(BoardEmitters.BombBurst, cell.localPosition, 0f, Wait.Alive, true);
    }

    public void BombWithBombEffect(Vector3 position)
    {
        if (IsAlive && Root != null) Fire(BoardEmitters.BigBombBurst, FieldPoint(position), 0f, Wait.Alive, true);
    }

    internal void BombWithBombEffect(Square cell)
    {
        if (Live(cell)) Fire(BoardEmitters.BigBombBurst, cell.localPosition, 0f, Wait.Alive, true);
    }

    public void ExplosionEffect(Square square) => OnSquare(square, BoardEmitters.Explosion);

    /// <summary>Coins thrown from a special set off in the celebration.</summary>
    public void CelebrationCoinEffect(Square? square)
    {
        if (square != null) OnSquare(square, BoardEmitters.Coin);
    }

    // ---- bees ----------------------------------------------------------------------------------------

    /// <summary>A bee bursts on its target. The callback, when given, runs a quarter second in, even when the
    /// burst is already over; the board waits on it, so without a scene it runs at once.</summary>
    public virtual void BeeEffect(Square? square, Action? callback) =>
        BeeBurst(square, square?.localPosition ?? Vector3.Zero, BoardEmitters.BeeBurst, callback);

    public virtual void DoubleBeeEffect(Tile tile, Action? callback) =>
        BeeBurst(tile.pieceInfo.square, At(tile), BoardEmitters.DoubleBeeBurst, callback);

    private void BeeBurst(Square? cell, Vector3 at, ParticleEmitterDescription template, Action? callback)
    {
        if (!Live(cell))
        {
            callback?.Invoke();
            return;
        }
        var fx = Take(template, at, 0f);
        Play(fx);
        var r = Start(fx, Kind.Plain, Wait.Playing, true);
        if (callback != null)
        {
            r.callback = callback;
            r.callbackIn = BeeCallbackDelay;
        }
    }

    /// <summary>The mark on a bee's target while it flies there.</summary>
    public void BeeTargetEffect(Square square, float seconds)
    {
        if (!Live(square)) return;
        Fire(BoardEmitters.BeeTarget, square.localPosition, 0f, Wait.Seconds, true)!.seconds = seconds;
    }

    // ---- specials made and moved -------------------------------------------------------------------------

    public virtual void BeeIsBeingCreated(Vector3 position)
    {
        if (IsAlive && Root != null) Fire(BoardEmitters.BeeForming, FieldPoint(position), 0f);
    }

    public virtual void VHIsBeingCreated(Vector3 position, bool vertical)
    {
        if (IsAlive && Root != null) Fire(BoardEmitters.LineForming, FieldPoint(position), vertical ? 0f : -90f);
    }

    /// <summary>The bomb's swirl, turned and mirrored as the match's shape asks; a later plain use shows it plain.</summary>
    public virtual void BombIsBeingCreated(Vector3 position, float rotation, bool mirror, bool isTConfiguration)
    {
        if (!IsAlive || Root == null) return;
        var fx = Take(isTConfiguration ? BoardEmitters.BombInTForming : BoardEmitters.BombForming, FieldPoint(position), rotation, mirror);
        Play(fx);
        Start(fx, Kind.Plain, Wait.Alive, false);
    }

    public virtual void TriggerMoved(Vector3 position, Direction direction)
    {
        if (IsAlive && Root != null) Fire(BoardEmitters.SpecialMoved, FieldPoint(position), MovedAngle(direction));
    }

    internal static float MovedAngle(Direction direction) => direction switch
    {
        Direction.LEFT => -270f,
        Direction.UP => 0f,
        Direction.RIGHT => -90f,
        Direction.DOWN => -180f,
        _ => -90f,
    };

    // ---- the multicolour ----------------------------------------------------------------------------------

    /// <summary>A ray from the multicolour's tile to a target: it flies there, stays for the total, then goes.
    /// It neither sets off nor ends while the level is paused.</summary>
    public void TrailMulticolorEffect(Tile tile, Vector3 endPosition, float tweenDuration, float totalDuration)
    {
        if (!Live(tile)) return;
        var fx = Take(BoardEmitters.MulticolorTrail, At(tile), 0f);
        var main = fx.system.main;
        main.startLifetime = totalDuration;
        Play(fx);
        var r = Start(fx, Kind.Trail, Wait.Seconds, true);
        r.from = At(tile);
        r.to = FieldPoint(endPosition);
        r.moveSeconds = tweenDuration;
        r.seconds = totalDuration;
        AdvanceTrail(r, 0f);
    }

    private bool AdvanceTrail(Run r, float dt)
    {
        var t = r.fx!.system.transform;
        switch (r.phase)
        {
            case 0:
                if (LevelPaused) return false;
                r.phase = 1;
                return false;
            case 1:
                // The timed wait runs on through a pause; the flight holds with the level's tweens.
                if (!LevelPaused && r.moved < r.moveSeconds)
                {
                    r.moved += dt;
                    float k = r.moveSeconds > 0f ? Math.Min(1f, r.moved / r.moveSeconds) : 1f;
                    t.localPosition = Vector3.Lerp(r.from, r.to, Easing.Evaluate(TweenEngine.DefaultEase, k));
                }
                r.seconds -= dt;
                if (r.seconds > 0f) return false;
                r.phase = 2;
                goto case 2;
            case 2:
            default:
                return !LevelPaused;
        }
    }

    /// <summary>A target of the multicolour charges: after the first wait it grows a little (when nothing covers
    /// it), sparkles for the rest, then shrinks back. Only that very piece is touched.</summary>
    public void AccMulticolorEffect(Tile tile, float initialWait, float totalDuration)
    {
        if (!Live(tile)) return;
        var r = Start(null, Kind.Charge, Wait.Seconds, true);
        r.tile = tile;
        r.tileGeneration = tile.generation;
        r.delay = initialWait;
        r.seconds = Math.Max(0f, totalDuration - initialWait);
        if (initialWait <= 0f) AdvanceCharge(r, 0f);
    }

    private bool SamePiece(Run r) => r.tile != null && r.tile.IsSame(r.tileGeneration) && BoardObjects.IsAttached(r.tile);

    private bool AdvanceCharge(Run r, float dt)
    {
        if (r.grown && !SamePiece(r))
        {
            // Recycled under us: stop acting on it, the pool gave it back its own size.
            StopGrowth(r);
            r.grown = false;
        }
        switch (r.phase)
        {
            case 0:
                r.delay -= dt;
                if (r.delay > 0f) return false;
                if (!SamePiece(r)) return true;
                var tile = r.tile!;
                float d = r.seconds;
                if (tile.blockers.Count == 0)
                {
                    var tr = tile.transform;
                    // Growth only: a piece's drawn position is its board position, so a shake would move it in play.
                    r.grow = tr.DOBlendableScaleBy(new Vector3(ChargeGrowth, ChargeGrowth, 0f), d);
                    r.grown = true;
                }
                var fx = Take(BoardEmitters.MulticolorCharge, At(tile), 0f);
                r.fx = fx;
                r.generation = fx.generation;
                Play(fx);
                r.phase = 1;
                return false;
            case 1:
                if (LevelPaused) return false;
                r.phase = 2;
                return false;
            case 2:
                r.seconds -= dt;
                if (r.seconds > 0f) return false;
                r.phase = 3;
                goto case 3;
            case 3:
            default:
                if (LevelPaused) return false;
                ShrinkBack(r);
                return true;
        }
    }

    private void ShrinkBack(Run r)
    {
        if (!r.grown) return;
        r.grown = false;
        StopGrowth(r);
        if (!SamePiece(r) || r.tile!.destroying) return;
        var tr = r.tile.transform;
        float s = r.tile.scale;
        tr.DOScale(new Vector3(s, s, 1f), 0.12f);
    }

    private static void StopGrowth(Run r)
    {
        if (r.grow.IsActive()) r.grow.Kill();
    }

    /// <summary>The surviving multicolour of a multicolour pair grows, shakes and spins.</summary>
    internal void MulticolorPairShow(Tile t)
    {
        if (!Live(t) || !BoardObjects.IsAttached(t)) return;
        t.transform.DOScale(1.2f, 0.2f);
        t.transform.DOShakePosition(0.2f, 0.2f, 100, 90f, false, true);
        t.transform.DOLocalRotate(new Vector3(0f, 0f, 1000f), 1f, RotateMode.FastBeyond360);
    }
}
