using Merrowby.Platform.Host;

/// <summary>Board particle effects. This first form keeps the board's bookkeeping right (objects that an
/// effect must remove are removed) and draws nothing yet; the effects themselves come with level support.</summary>
public class EffectsManager : Component
{
    private static EffectsManager? instance;
    private static readonly EffectsManager detached = new();

    /// <summary>The scene's effects manager, or a stand-in that does only the bookkeeping.</summary>
    public static EffectsManager Instance => instance != null && instance.IsAlive ? instance : detached;

    public List<SceneObject> particlesAlive = new();

    public override void Awake() { instance = this; }
    public override void OnDestroy() { if (instance == this) instance = null; }

    public virtual void BoxExplosionEffect(Tile tile, Blocker blocker, bool shouldDestroyBlocker) { }

    public virtual void RopeExplosionEffect(Tile tile) { }

    public virtual void JarExplosionEffect(Tile tile, Blocker blocker, bool shouldDestroyBlocker) => blocker.RemoveObject();

    public virtual void BarrierParticleEffect(Square sq) { }

    public virtual void AddBubbles(Tile honeyTile, Transform? honeyContainer) { }
}
