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

    public virtual void RemoveBubbles(Tile? honeyTile) { }

    public virtual void ParticleTileEffect(Tile tile, TileColor color) { }

    public virtual void VHIsBeingCreated(System.Numerics.Vector3 position, bool vertical) { }

    public virtual void BeeIsBeingCreated(System.Numerics.Vector3 position) { }

    public virtual void BombIsBeingCreated(System.Numerics.Vector3 position, float rotation, bool mirror, bool isTConfiguration) { }

    public virtual void TriggerMoved(System.Numerics.Vector3 position, Direction direction) { }

    /// <summary>The callback, when given, still comes: the board waits on it.</summary>
    public virtual void BeeEffect(Square? square, Action? callback) => callback?.Invoke();

    public virtual void DoubleBeeEffect(Tile tile, Action? callback) => callback?.Invoke();

    public virtual void ChocolateParticleEffect(BoardPiece boardPiece, bool small, float delay) { }

    public virtual void SugarParticleEffect(Square square) { }

    public virtual void HayParticleEffect(Tile tile) { }

    public virtual void AvocadoParticleEffect(Tile tile) { }

    public virtual void AvocadoBoneParticleEffect(Tile tile) { }

    public virtual void CoffeeParticleEffect(Tile tile) { }

    public virtual void FlowerParticleEffect(Tile tile) { }

    public virtual void UmbrellaParticleEffect(Square square, TileColor color) { }
}
