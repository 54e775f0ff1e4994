using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;

/// <summary>One pooled effect object: its system, every system below it, and the line streams by side. The
/// generation changes on every spawn and every return to the pool, so whoever kept an older number knows the
/// object is no longer theirs.</summary>
internal sealed class EffectInstance
{
    public readonly ParticleEmitterDescription template;
    public readonly ParticleSystem system;
    /// <summary>The system itself first, then its children, so pause and resume walk them without searching.</summary>
    public readonly ParticleSystem[] systems;
    public readonly ParticleSystem[] rightOrTop;
    public readonly ParticleSystem[] leftOrBottom;
    public int generation;
    public bool inPool;
    /// <summary>The honey tile that holds these bubbles, while it does.</summary>
    public Tile? honeyTile;

    public EffectInstance(ParticleEmitterDescription template, Transform parent)
    {
        this.template = template;
        system = ParticleSystem.Create(template, parent);
        systems = system.GetComponentsInChildren<ParticleSystem>(true);
        foreach (var s in systems) s.ownRandom = true;
        var a = new List<ParticleSystem>();
        var b = new List<ParticleSystem>();
        var t = system.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            var ps = child.GetComponent<ParticleSystem>();
            if (ps == null) continue;
            if (child.tag == BoardEmitters.RightOrTopTag) a.Add(ps);
            else if (child.tag == BoardEmitters.LeftOrBottomTag) b.Add(ps);
        }
        rightOrTop = a.ToArray();
        leftOrBottom = b.ToArray();
    }

    public SceneObject gameObject => system.gameObject;
    public bool Usable => system.gameObject.IsAlive;
}
