/*
 * Holds the descriptions of the board's particle effects; nothing here plays them, and every
 * description sets playOnAwake to false, so a caller has to start each one. Bits, Ring, Swirl and
 * StreamSide fill in the settings shared by a kind of emitter, Sparkle is a preset of Bits, and
 * With hangs further emitters under a root so that one field describes a whole compound effect.
 * The fields are built once, in the order they are written, so a colour must be declared above the
 * effects that read it. Each field is one shared object: changing a setting on it changes it for
 * all who use that field.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Particles;

/// <summary>The board's effects as emitters, in board units (one cell is one unit). Every one-shot effect stops
/// emitting by itself; the looping ones (trail, charge, bee target, honey bubbles) are stopped by the manager.</summary>
public static class BoardEmitters
{
    /// <summary>
    /// StreamSide uses these both as name and as tag, so the two streams under LineStreams can be
    /// told apart. Right or top goes with direction 0, left or bottom with 180.
    /// </summary>
    public const string RightOrTopTag = "RightOrTopVH";
    public const string LeftOrBottomTag = "LeftOrBottomVH";
    /// <summary>
    /// The base draw order. Bits and BeeTarget sort at 14, rings, swirls and streams at 15, and
    /// HoneyBubbles at 8, so moving this number shifts them together and keeps their order among
    /// themselves.
    /// </summary>
    private const int Order = 14;

    /// <summary>
    /// Must stay above Explosion and the other fields that use it: static fields are set from top
    /// to bottom, and a field placed higher would read the default colour instead.
    /// </summary>
    private static readonly Color Cream = new(1f, 0.96f, 0.85f);
    private static readonly Color Stream = new(0.75f, 0.95f, 1f);

    /// <summary>
    /// One burst at time 0, with maxParticles equal to count so that the burst just fits. Speed,
    /// size and lifetime are given as ranges, and spin is spread both ways: 420 gives -420 to 420.
    /// The start angle is random even when spin is 0. Gravity acts on the vertical only, and
    /// negative values pull down.
    /// </summary>
    private static ParticleEmitterDescription Bits(string name, string sprite, Color colour, int count,
        float speedMin, float speedMax, float sizeMin, float sizeMax, float lifeMin, float lifeMax,
        float gravity = 0f, float spin = 0f, float drag = 1.5f, BlendMode blend = BlendMode.Alpha, Color? colourMax = null) => new()
    {
        name = name, sprite = sprite, startColor = colour, startColorMax = colourMax, duration = 0.1f, playOnAwake = false,
        bursts = new[] { new Burst(0f, count) }, maxParticles = count,
        startSpeedMin = speedMin, startSpeedMax = speedMax, startSizeMin = sizeMin, startSizeMax = sizeMax,
        startLifetimeMin = lifeMin, startLifetimeMax = lifeMax, gravity = new Vector2(0f, gravity), drag = drag,
        startRotationMin = 0f, startRotationMax = 360f, angularVelocityMin = -spin, angularVelocityMax = spin,
        colorOverLifetime = LifeGradient.FadeOut, blend = blend, sortingLayerName = "Default", sortingOrder = Order,
    };

    /// <summary>
    /// The lower limits follow from the upper ones: speed starts at 30% and size at half. The
    /// defaults give speeds of 0.42 to 1.4 and sizes of 0.2 to 0.4.
    /// </summary>
    private static ParticleEmitterDescription Sparkle(Color colour, int count, float size = 0.4f, float speed = 1.4f) =>
        Bits("Sparkle", SpecialsArt.Spark, colour, count, speed * 0.3f, speed, size * 0.5f, size, 0.25f, 0.45f, blend: BlendMode.Additive);

    /// <summary>One ring that grows from a point to <paramref name="size"/> cells across and fades.</summary>
    private static ParticleEmitterDescription Ring(Color colour, float size, float life) => new()
    {
        name = "Ring", sprite = SpecialsArt.Ring, startColor = colour, duration = 0.05f, playOnAwake = false,
        bursts = new[] { new Burst(0f, 1) }, maxParticles = 1, startSpeedMin = 0f, startSpeedMax = 0f,
        startSizeMin = size, startSizeMax = size, startLifetimeMin = life, startLifetimeMax = life,
        sizeOverLifetime = new LifeCurve((0f, 0.1f), (0.6f, 0.95f), (1f, 1f)),
        colorOverLifetime = new LifeGradient((0f, Color.white), (0.5f, Color.white), (1f, new Color(1, 1, 1, 0))),
        blend = BlendMode.Additive, sortingLayerName = "Default", sortingOrder = Order + 1,
    };

    /// <summary>
    /// Changes and returns the root it is given, not a copy. Pass a freshly built root: handing in
    /// one of the public fields would add the children to that effect as well.
    /// </summary>
    private static ParticleEmitterDescription With(ParticleEmitterDescription root, params ParticleEmitterDescription[] children)
    {
        // Children are added after those already there, which lets LineStreams wrap a root that
        // already has its sparkles.
        root.children.AddRange(children);
        return root;
    }

    /// <summary>Sparkles drawn in from around the cell, turning one way (a mirrored instance turns the other).</summary>
    private static ParticleEmitterDescription Swirl(string name, Color colour, float turn, EmitterShape shape, Vector2 box) => new()
    {
        name = name, sprite = SpecialsArt.Spark, startColor = colour, startColorMax = Color.white, duration = 0.25f, playOnAwake = false,
        rateOverTime = 90f, maxParticles = 40, shape = shape, radius = 0.9f, boxSize = box, emitFromEdge = true,
        startSpeedMin = 0f, startSpeedMax = 0f, radialSpeed = -2.6f, tangentialSpeed = turn,
        startSizeMin = 0.18f, startSizeMax = 0.34f, startLifetimeMin = 0.3f, startLifetimeMax = 0.34f,
        sizeOverLifetime = LifeCurve.Linear(1f, 0.3f), colorOverLifetime = LifeGradient.FadeOut,
        blend = BlendMode.Additive, sortingLayerName = "Default", sortingOrder = Order + 1,
    };

    /// <summary>
    /// Builds one half of a line clearer's stream. With no spread and a single speed, the particles
    /// keep to the line and the first ones stay level with the sweep.
    /// </summary>
    private static ParticleEmitterDescription StreamSide(string tag, float direction)
    {
        // Emission gives about 160 x 0.16 = 26 particles plus the burst of 3, some 29 in all,
        // under the cap of 48. None dies before emission ends, since each lives 0.5 s; a longer
        // duration or higher rate needs a higher cap.
        var d = new ParticleEmitterDescription
        {
            name = tag, tag = tag, sprite = SpecialsArt.Spark, startColor = Stream, startColorMax = Color.white, duration = 0.16f,
            playOnAwake = false, rateOverTime = 160f, bursts = new[] { new Burst(0f, 3) }, maxParticles = 48,
            direction = direction, spread = 0f, startSpeedMin = StreamSpeed, startSpeedMax = StreamSpeed,
            startSizeMin = 0.45f, startSizeMax = 0.7f, startLifetimeMin = 0.5f, startLifetimeMax = 0.5f,
            sizeOverLifetime = LifeCurve.Linear(1f, 0.55f), blend = BlendMode.Additive, sortingLayerName = "Default", sortingOrder = Order + 1,
        };
        return d;
    }

    /// <summary>A stream runs one cell per sweep step, so it is where the sweep is.</summary>
    public const float StreamSpeed = 1f / Tile.LineSweepStep;

    // ---- pieces and specials --------------------------------------------------------------------------

    public static readonly ParticleEmitterDescription PieceBurst = With(
        Bits("PieceBurst", EffectArt.Shard, Color.white, 9, 2f, 4.5f, 0.16f, 0.28f, 0.35f, 0.6f, gravity: -7f, spin: 420f),
        Sparkle(Color.white, 6));

    /// <summary>
    /// Particles start at rest on a circle of 0.55 and are drawn inward at 0.9. In 0.4 to 0.55 s
    /// that pull covers 0.36 to 0.5 of a cell, so they fade just before the centre. About 40 x 0.55
    /// = 22 live at once at most, under the cap of 40.
    /// </summary>
    public static readonly ParticleEmitterDescription MulticolorCharge = new()
    {
        name = "MulticolorCharge", sprite = SpecialsArt.Spark, startColor = new Color(1f, 0.45f, 0.95f), startColorMax = new Color(0.45f, 0.9f, 1f),
        duration = 1f, loop = true, playOnAwake = false, rateOverTime = 40f, maxParticles = 40, shape = EmitterShape.Circle, radius = 0.55f,
        emitFromEdge = true, startSpeedMin = 0f, startSpeedMax = 0f, radialSpeed = -0.9f, tangentialSpeed = 1.2f,
        startSizeMin = 0.15f, startSizeMax = 0.3f, startLifetimeMin = 0.4f, startLifetimeMax = 0.55f,
        colorOverLifetime = LifeGradient.FadeOut, blend = BlendMode.Additive, sortingLayerName = "Default", sortingOrder = Order + 1,
    };

    /// <summary>
    /// The ring is the root and the sparkles its child; their speed of 2.5 gives a range of 0.75 to
    /// 2.5.
    /// </summary>
    public static readonly ParticleEmitterDescription Explosion = With(Ring(Cream, 1.5f, 0.3f), Sparkle(Color.white, 10, 0.35f, 2.5f));

    /// <summary>The multicolour's ray: particles left behind in the world as it flies to its target.</summary>
    public static readonly ParticleEmitterDescription MulticolorTrail = new()
    {
        name = "MulticolorTrail", sprite = SpecialsArt.Spark, startColor = new Color(1f, 0.55f, 1f), startColorMax = Color.white,
        duration = 1f, loop = true, playOnAwake = false, rateOverTime = 110f, maxParticles = 160,
        startSpeedMin = 0f, startSpeedMax = 0.25f, startSizeMin = 0.22f, startSizeMax = 0.38f, startLifetimeMin = 0.4f, startLifetimeMax = 0.4f,
        simulationSpace = ParticleSystemSimulationSpace.World, colorOverLifetime = LifeGradient.FadeOut,
        blend = BlendMode.Additive, sortingLayerName = "Default", sortingOrder = Order + 1,
    };

    /// <summary>
    /// The inner With makes a ring with sparkles, and the outer one adds both streams to that same
    /// ring, so the root ends up with three children. The streams differ only in tag and direction.
    /// </summary>
    public static readonly ParticleEmitterDescription LineStreams = With(
        With(Ring(Stream, 1.3f, 0.2f), Sparkle(Color.white, 8, 0.5f, 1.5f)),
        StreamSide(RightOrTopTag, 0f), StreamSide(LeftOrBottomTag, 180f));

    /// <summary>
    /// The ring grows to 5.2 cells across, so it reaches 2.6 from the centre, just past the edge of
    /// a five by five area. Smoke lives up to 0.8 s and outlasts the ring's 0.35 s, so the effect
    /// is not over when its root fades.
    /// </summary>
    public static readonly ParticleEmitterDescription BombBurst = With(Ring(new Color(1f, 0.7f, 0.3f), 5.2f, 0.35f),
        Bits("Sparks", SpecialsArt.Spark, new Color(1f, 0.55f, 0.15f), 36, 3f, 7.5f, 0.2f, 0.4f, 0.35f, 0.6f, drag: 2.2f, blend: BlendMode.Additive),
        Bits("Smoke", EffectArt.Puff, new Color(0.55f, 0.5f, 0.48f, 0.7f), 8, 0.4f, 1.4f, 0.6f, 1f, 0.5f, 0.8f));

    /// <summary>
    /// Same make-up as BombBurst, scaled up: the ring reaches 3.7 cells from the centre, just past
    /// a seven by seven area, and the last smoke goes at 0.9 s.
    /// </summary>
    public static readonly ParticleEmitterDescription BigBombBurst = With(Ring(new Color(1f, 0.75f, 0.35f), 7.4f, 0.45f),
        Bits("Sparks", SpecialsArt.Spark, new Color(1f, 0.5f, 0.12f), 60, 4f, 10f, 0.25f, 0.5f, 0.4f, 0.7f, drag: 2.2f, blend: BlendMode.Additive),
        Bits("Smoke", EffectArt.Puff, new Color(0.55f, 0.5f, 0.48f, 0.7f), 12, 0.6f, 2f, 0.8f, 1.3f, 0.6f, 0.9f));

    /// <summary>
    /// The sparks are additive, but the stripes keep the default alpha blend: a brown this dark
    /// would add almost no light and hardly show.
    /// </summary>
    public static readonly ParticleEmitterDescription BeeBurst = With(
        Bits("BeeBurst", SpecialsArt.Spark, new Color(1f, 0.85f, 0.2f), 14, 1f, 3f, 0.2f, 0.38f, 0.3f, 0.45f, blend: BlendMode.Additive),
        Bits("Stripes", EffectArt.Chunk, new Color(0.2f, 0.16f, 0.1f), 5, 1f, 2.2f, 0.12f, 0.18f, 0.3f, 0.4f, gravity: -4f, spin: 300f));

    /// <summary>
    /// Twice the sparks of BeeBurst, under a ring. The sparks child is also named BeeBurst, so a
    /// lookup by that name alone does not tell the two effects apart.
    /// </summary>
    public static readonly ParticleEmitterDescription DoubleBeeBurst = With(Ring(new Color(1f, 0.85f, 0.25f), 2.6f, 0.35f),
        Bits("BeeBurst", SpecialsArt.Spark, new Color(1f, 0.85f, 0.2f), 28, 1.5f, 4.5f, 0.25f, 0.45f, 0.35f, 0.55f, blend: BlendMode.Additive));

    /// <summary>
    /// Each 0.35 s loop lets out one mark that lives 0.5 s, so the next fades in over its first
    /// 0.15 s while the last one fades out, and the target never blinks off. At most two overlap,
    /// under the cap of 3. Each mark shrinks from 1.05 x 1.3 = 1.37 cells to 0.89.
    /// </summary>
    public static readonly ParticleEmitterDescription BeeTarget = new()
    {
        name = "BeeTarget", sprite = SpecialsArt.Target, startColor = Color.white, duration = 0.35f, loop = true, playOnAwake = false,
        bursts = new[] { new Burst(0f, 1) }, maxParticles = 3, startSpeedMin = 0f, startSpeedMax = 0f,
        startSizeMin = 1.05f, startSizeMax = 1.05f, startLifetimeMin = 0.5f, startLifetimeMax = 0.5f,
        sizeOverLifetime = LifeCurve.Linear(1.3f, 0.85f), colorOverLifetime = new LifeGradient((0f, new Color(1, 1, 1, 0)), (0.3f, Color.white), (1f, new Color(1, 1, 1, 0))),
        sortingLayerName = "Default", sortingOrder = Order,
    };

    /// <summary>
    /// Takes the colour of the streams, so the end of a line reads as part of the same effect.
    /// </summary>
    public static readonly ParticleEmitterDescription LineStop = With(Ring(Stream, 1f, 0.2f), Sparkle(Stream, 12, 0.35f, 2.5f));

    /// <summary>
    /// Three layers with different lives: the ring is gone at 0.25 s, while the chips fall for at
    /// least 0.35 s. The sparkles have no gravity and fly straight out.
    /// </summary>
    public static readonly ParticleEmitterDescription Hammer = With(Ring(new Color(1f, 0.9f, 0.6f), 1.8f, 0.25f),
        Bits("Chips", EffectArt.Sliver, new Color(0.75f, 0.55f, 0.35f), 8, 2f, 4f, 0.2f, 0.3f, 0.35f, 0.5f, gravity: -8f, spin: 500f),
        Sparkle(new Color(1f, 0.95f, 0.7f), 10, 0.4f, 3f));

    /// <summary>
    /// A short puff in a cone around direction 270, opposite to the 90 of HoneyBubbles. It emits
    /// about 90 x 0.16 = 14 particles, under the cap of 20, and none gets further than 2.4 x 0.3 =
    /// 0.72 of a cell.
    /// </summary>
    public static readonly ParticleEmitterDescription SpecialMoved = new()
    {
        name = "SpecialMoved", sprite = SpecialsArt.Spark, startColor = new Color(1f, 0.95f, 0.7f), startColorMax = Color.white,
        duration = 0.16f, playOnAwake = false, rateOverTime = 90f, maxParticles = 20, direction = 270f, spread = 30f,
        startSpeedMin = 1.2f, startSpeedMax = 2.4f, startSizeMin = 0.16f, startSizeMax = 0.3f, startLifetimeMin = 0.2f, startLifetimeMax = 0.3f,
        colorOverLifetime = LifeGradient.FadeOut, blend = BlendMode.Additive, sortingLayerName = "Default", sortingOrder = Order + 1,
    };

    /// <summary>
    /// Swirl starts the sparkles at 0.9 and pulls them in at 2.6 for 0.3 to 0.34 s, which covers
    /// 0.78 to 0.88, so they end close to the centre. Raising the lifetime alone would carry them
    /// through it.
    /// </summary>
    public static readonly ParticleEmitterDescription BeeForming = Swirl("BeeForming", new Color(1f, 0.85f, 0.2f), 1.6f, EmitterShape.Circle, Vector2.One);
    /// <summary>Drawn in along the clearer's own line (turned for a vertical one).</summary>
    public static readonly ParticleEmitterDescription LineForming = Swirl("LineForming", Stream, 0f, EmitterShape.Rectangle, new Vector2(2.6f, 0.25f));
    /// <summary>
    /// Differs from BeeForming in colour and in a faster turn, 2.2 against 1.6.
    /// </summary>
    public static readonly ParticleEmitterDescription BombForming = Swirl("BombForming", new Color(1f, 0.6f, 0.2f), 2.2f, EmitterShape.Circle, Vector2.One);
    /// <summary>
    /// Two rectangles, because a single box cannot describe both bar and stem. With a turn of 0 the
    /// sparkles run straight in, so mirroring the effect does not change their motion.
    /// </summary>
    public static readonly ParticleEmitterDescription BombInTForming = With(Swirl("BombInTForming", new Color(1f, 0.6f, 0.2f), 0f, EmitterShape.Rectangle, new Vector2(2.6f, 0.25f)),
        Swirl("Stem", new Color(1f, 0.6f, 0.2f), 0f, EmitterShape.Rectangle, new Vector2(0.25f, 2.2f)));

    /// <summary>
    /// Drag is 0.3 in place of the default 1.5, so the coins keep their speed and fall in a clear
    /// arc. They do not spin, but each lies at its own random angle.
    /// </summary>
    public static readonly ParticleEmitterDescription Coin = With(
        Bits("Coins", SpecialsArt.Coin, Color.white, 5, 2f, 3.5f, 0.35f, 0.45f, 0.6f, 0.8f, gravity: -9f, drag: 0.3f),
        Sparkle(new Color(1f, 0.85f, 0.3f), 8));

    // ---- blockers and obstacles -------------------------------------------------------------------------

    private static readonly Color Wood = new(0.78f, 0.55f, 0.3f);

    /// <summary>
    /// For a single layer, so fewer and smaller slivers than BoxDestroyed. Both read Wood, which
    /// must stay declared above them.
    /// </summary>
    public static readonly ParticleEmitterDescription BoxLayer =
        Bits("BoxLayer", EffectArt.Sliver, Wood, 7, 1.5f, 3.5f, 0.22f, 0.34f, 0.35f, 0.55f, gravity: -9f, spin: 500f);
    /// <summary>
    /// Adds four slower, larger planks in a darker brown to the slivers, which sets the final break
    /// apart from the loss of a layer.
    /// </summary>
    public static readonly ParticleEmitterDescription BoxDestroyed = With(
        Bits("BoxDestroyed", EffectArt.Sliver, Wood, 12, 2f, 4.5f, 0.25f, 0.4f, 0.4f, 0.65f, gravity: -9f, spin: 500f),
        Bits("Planks", EffectArt.Chunk, new Color(0.66f, 0.44f, 0.22f), 4, 1.5f, 3f, 0.3f, 0.4f, 0.45f, 0.65f, gravity: -10f, spin: 300f));
    public static readonly ParticleEmitterDescription Coffee =
        Bits("Coffee", EffectArt.Bean, new Color(0.42f, 0.25f, 0.13f), 9, 1.5f, 4f, 0.2f, 0.3f, 0.45f, 0.65f, gravity: -9f, spin: 400f);
    /// <summary>
    /// Gravity is less than half that of Coffee and the start is slower, so the fibres drift apart
    /// instead of dropping.
    /// </summary>
    public static readonly ParticleEmitterDescription Rope =
        Bits("Rope", EffectArt.Sliver, new Color(0.86f, 0.72f, 0.48f), 12, 0.8f, 2.5f, 0.16f, 0.28f, 0.45f, 0.7f, gravity: -4f, spin: 260f);
    /// <summary>
    /// The alpha of 0.85 lets the board show through the shards; the white sparkles are additive
    /// and add the glint.
    /// </summary>
    public static readonly ParticleEmitterDescription Jar = With(
        Bits("Jar", EffectArt.Shard, new Color(0.82f, 0.95f, 1f, 0.85f), 14, 2f, 5f, 0.16f, 0.3f, 0.4f, 0.6f, gravity: -9f, spin: 600f),
        Sparkle(Color.white, 8, 0.35f, 2f));
    public static readonly ParticleEmitterDescription ZipBag =
        Bits("ZipBag", EffectArt.Chunk, new Color(0.85f, 0.93f, 1f, 0.85f), 9, 1.2f, 3f, 0.18f, 0.3f, 0.4f, 0.65f, gravity: -5f, spin: 350f);
    /// <summary>
    /// The second colour gives the pieces a span from green to pale yellow instead of one flat
    /// tint.
    /// </summary>
    public static readonly ParticleEmitterDescription Avocado =
        Bits("Avocado", EffectArt.Chunk, new Color(0.62f, 0.8f, 0.3f), 10, 1.5f, 3.8f, 0.16f, 0.28f, 0.4f, 0.6f, gravity: -8f, spin: 350f,
            colourMax: new Color(0.9f, 0.95f, 0.55f));
    /// <summary>
    /// A single stone with fixed size and lifetime. Without drag it follows a plain throw: in 0.6 s
    /// gravity alone brings it down 0.5 x 9 x 0.36 = 1.6 cells.
    /// </summary>
    public static readonly ParticleEmitterDescription AvocadoStone = With(
        Bits("AvocadoStone", EffectArt.Stone, new Color(0.55f, 0.33f, 0.18f), 1, 1f, 1.5f, 0.55f, 0.55f, 0.6f, 0.6f, gravity: -9f, spin: 200f, drag: 0f),
        Bits("Flesh", EffectArt.Chunk, new Color(0.8f, 0.9f, 0.45f), 6, 1.5f, 3f, 0.14f, 0.24f, 0.35f, 0.5f, gravity: -8f, spin: 350f));
    public static readonly ParticleEmitterDescription Chocolate =
        Bits("Chocolate", EffectArt.Chunk, new Color(0.4f, 0.22f, 0.12f), 10, 1.5f, 4f, 0.24f, 0.36f, 0.4f, 0.6f, gravity: -9f, spin: 400f,
            colourMax: new Color(0.55f, 0.33f, 0.18f));
    /// <summary>
    /// Half the pieces of Chocolate, smaller and slower, in its darker colour only.
    /// </summary>
    public static readonly ParticleEmitterDescription ChocolateSmall =
        Bits("ChocolateSmall", EffectArt.Chunk, new Color(0.4f, 0.22f, 0.12f), 5, 1f, 2.8f, 0.14f, 0.22f, 0.35f, 0.5f, gravity: -9f, spin: 400f);
    /// <summary>
    /// No spin is given, so the drops keep the angle they start with.
    /// </summary>
    public static readonly ParticleEmitterDescription Honey =
        Bits("Honey", EffectArt.Stone, new Color(0.98f, 0.72f, 0.18f, 0.9f), 10, 1f, 3f, 0.14f, 0.26f, 0.4f, 0.6f, gravity: -7f);
    /// <summary>
    /// Loops until stopped, with about 2.2 x 1.6 = 3.5 bubbles alive at most on average, under the
    /// cap of 6. A bubble moves at most 0.3 x 1.6 = 0.48 of a cell, and fades in and out so that
    /// none pops into view. The lower sorting order keeps it behind the bursts.
    /// </summary>
    public static readonly ParticleEmitterDescription HoneyBubbles = new()
    {
        name = "HoneyBubbles", sprite = EffectArt.Bubble, startColor = new Color(1f, 0.92f, 0.6f), duration = 1f, loop = true, playOnAwake = false,
        rateOverTime = 2.2f, maxParticles = 6, shape = EmitterShape.Rectangle, boxSize = new Vector2(0.7f, 0.5f), direction = 90f, spread = 30f,
        startSpeedMin = 0.12f, startSpeedMax = 0.3f, startSizeMin = 0.12f, startSizeMax = 0.22f, startLifetimeMin = 1.1f, startLifetimeMax = 1.6f,
        colorOverLifetime = new LifeGradient((0f, new Color(1, 1, 1, 0)), (0.2f, Color.white), (0.85f, Color.white), (1f, new Color(1, 1, 1, 0))),
        sizeOverLifetime = LifeCurve.Linear(0.6f, 1.1f), sortingLayerName = "Default", sortingOrder = Order - 6,
    };
    /// <summary>
    /// Weak gravity and lives of up to 0.9 s let the petals float; their colours run from pink to
    /// white.
    /// </summary>
    public static readonly ParticleEmitterDescription Flower =
        Bits("Flower", EffectArt.Petal, new Color(1f, 0.62f, 0.78f), 10, 0.8f, 2.6f, 0.2f, 0.32f, 0.6f, 0.9f, gravity: -2.5f, spin: 300f,
            colourMax: Color.white);
    public static readonly ParticleEmitterDescription Umbrella = With(
        Bits("Umbrella", EffectArt.Shard, Color.white, 12, 2f, 4.5f, 0.2f, 0.34f, 0.4f, 0.6f, gravity: -7f, spin: 500f),
        Sparkle(Color.white, 8));
    /// <summary>
    /// Additive, unlike the shards and chunks around it, so overlapping crystals brighten each
    /// other.
    /// </summary>
    public static readonly ParticleEmitterDescription Sugar =
        Bits("Sugar", EffectArt.Crystal, new Color(1f, 0.9f, 0.96f), 12, 1f, 3f, 0.14f, 0.26f, 0.35f, 0.6f, gravity: -3f, spin: 250f, blend: BlendMode.Additive);
    public static readonly ParticleEmitterDescription Hay =
        Bits("Hay", EffectArt.Sliver, new Color(0.95f, 0.82f, 0.38f), 12, 1.2f, 3.2f, 0.24f, 0.36f, 0.45f, 0.7f, gravity: -6f, spin: 350f);
    /// <summary>
    /// The dust has no gravity and hangs in the air while the chips fall out of it.
    /// </summary>
    public static readonly ParticleEmitterDescription Barrier = With(
        Bits("Barrier", EffectArt.Puff, new Color(0.8f, 0.72f, 0.6f, 0.8f), 8, 0.3f, 1.2f, 0.4f, 0.7f, 0.45f, 0.7f),
        Bits("Chips", EffectArt.Chunk, new Color(0.6f, 0.45f, 0.3f), 5, 1.5f, 3f, 0.12f, 0.2f, 0.35f, 0.5f, gravity: -9f, spin: 400f));
    /// <summary>Up to five puffs; the manager lets out two on an ordinary change.</summary>
    public static readonly ParticleEmitterDescription Popcorn =
        Bits("Popcorn", EffectArt.Puff, Cream, 5, 0.8f, 2.2f, 0.35f, 0.55f, 0.4f, 0.6f, gravity: -3f);
}
