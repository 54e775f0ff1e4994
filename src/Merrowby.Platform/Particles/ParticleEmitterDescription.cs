using System.Numerics;
using Merrowby.Platform.Drawing;

namespace Merrowby.Platform.Particles;

public enum EmitterShape { Point, Circle, Rectangle }
public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A number of particles let out at once, at a time of the emitter's cycle, possibly repeated.</summary>
public struct Burst
{
    public float time;
    public int count;
    public int cycles;
    public float interval;

    public Burst(float time, int count, int cycles = 1, float interval = 0.1f)
    {
        this.time = time; this.count = count; this.cycles = Math.Max(1, cycles); this.interval = interval;
    }
}

/// <summary>A value over a particle's life (0..1), linear between keys.</summary>
public sealed class LifeCurve
{
    private readonly float[] times;
    private readonly float[] values;

    public LifeCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) keys = new[] { (0f, 1f) };
        var sorted = keys.OrderBy(k => k.time).ToArray();
        times = sorted.Select(k => k.time).ToArray();
        values = sorted.Select(k => k.value).ToArray();
    }

    public static LifeCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        for (int i = 1; i < times.Length; i++)
        {
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                float k = span > 0 ? (t - times[i - 1]) / span : 1f;
                return values[i - 1] + (values[i] - values[i - 1]) * k;
            }
        }
        return values[^1];
    }
}

/// <summary>Colours over a particle's life (0..1), linear between keys; multiplies the start colour.</summary>
public sealed class LifeGradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    public LifeGradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) keys = new[] { (0f, Color.white) };
        var sorted = keys.OrderBy(k => k.time).ToArray();
        times = sorted.Select(k => k.time).ToArray();
        colors = sorted.Select(k => k.color).ToArray();
    }

    /// <summary>Full colour fading to transparent.</summary>
    public static LifeGradient FadeOut => new((0f, Color.white), (0.7f, Color.white), (1f, new Color(1, 1, 1, 0)));

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        for (int i = 1; i < times.Length; i++)
        {
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                return Color.LerpUnclamped(colors[i - 1], colors[i], span > 0 ? (t - times[i - 1]) / span : 1f);
            }
        }
        return colors[^1];
    }
}

/// <summary>
/// An effect as data: where and how fast particles are born, how they look and move over their life, and the child
/// emitters that play with it (each with a tag, so code can find them among the children).
/// </summary>
public sealed class ParticleEmitterDescription
{
    public string name = "Particles";
    public string tag = "Untagged";

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public float startDelay;

    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    public float startSpeedMin = 1f, startSpeedMax = 1f;
    public float startSizeMin = 0.2f, startSizeMax = 0.2f;
    public float startRotationMin, startRotationMax;
    public float angularVelocityMin, angularVelocityMax;
    public Color startColor = Color.white;
    /// <summary>When set, each particle's start colour is a random blend between the two.</summary>
    public Color? startColorMax;

    /// <summary>Acceleration in units per second squared (down is negative y).</summary>
    public Vector2 gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    public EmitterShape shape = EmitterShape.Point;
    public float radius = 0.5f;
    public Vector2 boxSize = Vector2.One;
    /// <summary>Particles start on the shape's edge instead of anywhere inside it.</summary>
    public bool emitFromEdge;
    /// <summary>Direction of travel in degrees (0 = right, 90 = up) and the spread around it (360 = every way).</summary>
    public float direction = 90f;
    public float spread = 360f;
    /// <summary>Speed away from the emitter's centre (negative: towards it), added to the directed speed.</summary>
    public float radialSpeed;
    /// <summary>Speed across the line to the centre (positive: counter-clockwise), for swirls.</summary>
    public float tangentialSpeed;

    public float rateOverTime;
    public Burst[] bursts = Array.Empty<Burst>();

    public LifeGradient? colorOverLifetime;
    public LifeCurve? sizeOverLifetime;

    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public bool useUnscaledTime;

    public string sprite = "circle";
    public BlendMode blend = BlendMode.Alpha;
    public string sortingLayerName = "Effects";
    public int sortingOrder;

    public List<ParticleEmitterDescription> children = new();

    /// <summary>An upper bound on the particles alive at once, so buffers are sized once.</summary>
    public int EstimatedPeak()
    {
        float life = Math.Max(startLifetimeMin, startLifetimeMax);
        int fromRate = (int)MathF.Ceiling(rateOverTime * life) + 1;
        int fromBursts = 0;
        foreach (var b in bursts) fromBursts += b.count * Math.Max(1, b.cycles);
        return Math.Clamp(fromRate + fromBursts, 1, Math.Max(1, maxParticles));
    }
}
