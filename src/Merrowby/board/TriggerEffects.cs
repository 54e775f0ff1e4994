using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;
using Merrowby.Platform.Tweens;

/// <summary>The looks of the special pieces at work: line streams, bomb bursts, bee bursts and target marks, the
/// multicolour's rays and pulses. Every look is pooled and ends by itself; none is waited for by the board,
/// which keeps its own time. Without a scene (a model board) every call does nothing.</summary>
public class SpecialsEffects : Component
{
    private static SpecialsEffects? instance;
    private static readonly SpecialsEffects detached = new();

    public static SpecialsEffects Instance => instance != null && instance.IsAlive ? instance : detached;

    private readonly Stack<SceneObject> spritePool = new();
    private readonly Dictionary<ParticleEmitterDescription, Stack<ParticleSystem>> particlePool = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (SceneObject? a, SceneObject? b, bool horizontal)> streams = new();
    private int lastStreamId;

    public override void Awake() { instance = this; }
    public override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>The level whose field the looks are drawn on; set when the level scene is built.</summary>
    internal LevelManager? level;

    private Transform? Field => level?.GameField;
    // A model board played beside a running level never draws on that level's field.
    private bool Live(Square? cell) => IsAlive && cell != null && cell.Level == level && Field != null;
    private bool Live(Tile piece) => IsAlive && piece.Level == level && Field != null;

    // ---- particles -------------------------------------------------------------------------------

    private static ParticleEmitterDescription Burst(string name, Color c, int count, float speed, float size, float life) => new()
    {
        name = name, duration = 0.2f, playOnAwake = false, startLifetimeMin = life * 0.6f, startLifetimeMax = life,
        startSpeedMin = speed * 0.4f, startSpeedMax = speed, startSizeMin = size * 0.5f, startSizeMax = size, startColor = c,
        bursts = new[] { new Burst(0f, count) }, colorOverLifetime = LifeGradient.FadeOut, sizeOverLifetime = LifeCurve.Linear(1f, 0.2f),
        drag = 2f, sprite = SpecialsArt.Spark, sortingLayerName = "Default", sortingOrder = 14, maxParticles = count,
    };

    internal static readonly ParticleEmitterDescription BombParticles = Burst("BombBurst", new Color(1f, 0.55f, 0.15f), 40, 7f, 0.35f, 0.6f);
    internal static readonly ParticleEmitterDescription BeeParticles = Burst("BeeBurst", new Color(1f, 0.85f, 0.2f), 14, 3f, 0.2f, 0.4f);
    internal static readonly ParticleEmitterDescription ExplosionParticles = Burst("Explosion", new Color(1f, 1f, 1f), 10, 2.5f, 0.18f, 0.35f);
    internal static readonly ParticleEmitterDescription StopParticles = Burst("LineStop", new Color(0.6f, 0.9f, 1f), 12, 2.5f, 0.2f, 0.35f);
    internal static readonly ParticleEmitterDescription CoinParticles = Burst("Coin", new Color(1f, 0.8f, 0.1f), 8, 2f, 0.2f, 0.5f);

    private void Play(ParticleEmitterDescription d, Vector3 at)
    {
        var field = Field;
        if (!IsAlive || field == null) return;
        if (!particlePool.TryGetValue(d, out var stack)) particlePool[d] = stack = new Stack<ParticleSystem>();
        ParticleSystem? ps = null;
        while (stack.Count > 0 && ps == null) { var p = stack.Pop(); if (((Component)p).IsAlive) ps = p; }
        if (ps == null)
        {
            ps = ParticleSystem.Create(d, field);
            var s = stack;
            ps.onStopped += done => { done.gameObject.SetActive(false); s.Push(done); };
        }
        ps.gameObject.SetActive(true);
        ps.transform.localPosition = at;
        ps.Play();
    }

    // ---- pooled sprites --------------------------------------------------------------------------

    private SpriteRenderer TakeSprite(string sprite, Vector3 at, int order)
    {
        SceneObject? go = null;
        while (spritePool.Count > 0 && go == null) { var g = spritePool.Pop(); if (g.IsAlive) go = g; }
        go ??= NewSprite();
        go.SetActive(true);
        go.transform.localPosition = at;
        go.transform.localScale = Vector3.One;
        go.transform.localEulerAngles = Vector3.Zero;
        var r = go.GetComponent<SpriteRenderer>()!;
        r.spriteName = sprite;
        r.sortingOrder = order;
        r.color = Color.white;
        return r;
    }

    private SceneObject NewSprite()
    {
        var go = new SceneObject("SpecialFx", Field);
        go.AddComponent<SpriteRenderer>();
        return go;
    }

    private void GiveSprite(SpriteRenderer r)
    {
        if (!r.IsAlive) return;
        r.transform.DOKill();
        r.gameObject.SetActive(false);
        spritePool.Push(r.gameObject);
    }

    // ---- line clears -------------------------------------------------------------------------------

    /// <summary>Two streams rush out of the clearer along its row (or column); the id files them for stopping.</summary>
    public int LineSweep(Square cell, bool horizontal)
    {
        int id = ++lastStreamId;
        streams.Remove(id - 32); // long over: a sweep lasts well under a second
        if (!Live(cell)) return id;
        var lm = level!;
        float reach = (horizontal ? lm.maxCols : lm.maxRows) * (horizontal ? lm.squareWidth : lm.squareHeight);
        var dirA = horizontal ? new Vector3(-1f, 0f, 0f) : new Vector3(0f, 1f, 0f);
        var a = Stream(cell.localPosition, dirA, reach, horizontal);
        var b = Stream(cell.localPosition, -dirA, reach, horizontal);
        streams[id] = (a.gameObject, b.gameObject, horizontal);
        Play(ExplosionParticles, cell.localPosition);
        return id;
    }

    private SpriteRenderer Stream(Vector3 from, Vector3 dir, float reach, bool horizontal)
    {
        var r = TakeSprite(SpecialsArt.LineStream, from, 13);
        r.transform.localEulerAngles = new Vector3(0f, 0f, horizontal ? 0f : 90f);
        float seconds = Math.Max(0.1f, reach / (1f / Tile.LineSweepStep));
        r.transform.DOLocalMove(from + dir * reach, seconds).SetEase(Ease.Linear).OnComplete(() => GiveSprite(r));
        r.DOFade(0.2f, seconds);
        return r;
    }

    /// <summary>A side of a clear stopped at a cell: its stream goes there and the stop bursts.</summary>
    public void StopLineSweep(int id, Square cell, bool topOrRight)
    {
        if (!Live(cell) || !streams.TryGetValue(id, out var pair)) return;
        // The first stream runs left (or up), the second right (or down).
        var go = pair.horizontal == topOrRight ? pair.b : pair.a;
        if (!pair.horizontal) go = topOrRight ? pair.a : pair.b;
        if (go != null && go.IsAlive && go.activeSelf)
        {
            var r = go.GetComponent<SpriteRenderer>()!;
            GiveSprite(r);
        }
        Play(StopParticles, cell.localPosition);
    }

    public void HammerHit(Square cell, bool horizontal) => Play(BombParticles, cell.localPosition);

    // ---- bombs, bees, explosions ------------------------------------------------------------------

    /// <summary>A ring that grows over the blast's reach, with a burst of sparks.</summary>
    public void BombBurst(Square cell, int radius)
    {
        if (!Live(cell)) return;
        Play(BombParticles, cell.localPosition);
        var r = TakeSprite(SpecialsArt.Ring, cell.localPosition, 13);
        r.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        float s = 2f * radius + 1f;
        r.transform.DOScale(s, 0.3f).SetEase(Ease.OutQuad).OnComplete(() => GiveSprite(r));
        r.DOFade(0f, 0.3f);
    }

    public void BeeBurst(Square cell) { if (Live(cell)) Play(BeeParticles, cell.localPosition); }

    public void Explosion(Square cell) { if (Live(cell)) Play(ExplosionParticles, cell.localPosition); }

    /// <summary>The mark on a bee's target while the bee is on its way.</summary>
    public void BeeTargetMark(Square target, float seconds)
    {
        if (!Live(target)) return;
        var r = TakeSprite(SpecialsArt.Target, target.localPosition, 12);
        r.color = new Color(1f, 1f, 1f, 0.9f);
        r.transform.DOPunchScale(new Vector3(0.2f, 0.2f, 0f), seconds, 3, 0.5f);
        r.DOFade(0f, seconds).OnComplete(() => GiveSprite(r));
    }

    public void BeeTrail(Tile bee, Square target, float seconds) { }

    public void CelebrationCoin(Square? cell)
    {
        if (!Live(cell) || cell == null) return;
        Play(CoinParticles, cell.localPosition);
        var r = TakeSprite(SpecialsArt.Coin, cell.localPosition, 15);
        r.transform.DOLocalJump(cell.localPosition + new Vector3(-8f, 2f, 0f), 2f, 1, 0.8f).OnComplete(() => GiveSprite(r));
    }

    // ---- multicolour --------------------------------------------------------------------------------

    /// <summary>A ray from the multicolour to a struck piece, gone after <paramref name="total"/> seconds.</summary>
    public void MulticolorRay(Tile multicolor, Tile piece, float tween, float total)
    {
        if (!Live(multicolor) || multicolor.pieceInfo.square == null) return;
        var from = multicolor.pieceInfo.square.localPosition;
        var to = piece.pieceInfo.square?.localPosition ?? from;
        var d = to - from;
        float len = d.Length();
        var r = TakeSprite(SpecialsArt.Ray, from + d / 2f, 13);
        r.transform.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        r.transform.localScale = new Vector3(0.01f, 1f, 1f);
        r.transform.DOScale(new Vector3(Math.Max(0.01f, len), 1f, 1f), tween);
        DOVirtual.DelayedCall(total, () => GiveSprite(r));
    }

    public void MulticolorPulse(Tile piece, float wait, float total)
    {
        if (!Live(piece) || !BoardObjects.IsAttached(piece)) return;
        piece.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0f), Math.Max(0.1f, total), 6, 0.5f).SetDelay(wait);
    }

    /// <summary>The surviving multicolour of a multicolour pair grows, shakes and spins.</summary>
    public void MulticolorShow(Tile t)
    {
        if (!Live(t) || !BoardObjects.IsAttached(t)) return;
        t.transform.DOScale(1.2f, 0.2f);
        t.transform.DOShakePosition(0.2f, 0.2f, 100, 90f, false, true);
        t.transform.DOLocalRotate(new Vector3(0f, 0f, 1000f), 1f, RotateMode.FastBeyond360);
    }
}
