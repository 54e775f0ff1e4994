/*
 * Starts the bursts shown when pieces, blockers and obstacles break, and keeps the bubbles on
 * honey tiles. Most methods check that their target is live and pass a template to Fire. Those
 * that must adjust or delay an instance call Take, set it up, then use Play and Start themselves.
 * Follow-up work, such as a delayed play or the jar's removal, is left as values on the run that
 * Fire or Start returns. Bubbles get no run here and last until RemoveBubbles gives them back.
 */
using System.Numerics;

namespace Merrowby.Level;

// Pieces, blockers and obstacles breaking, and the honey's bubbles.
public partial class EffectsManager
{
    public const float JarDestroyDelay = 0.1f;

    /// <summary>
    /// The square's position comes first, so a tile that is off its cell's centre still bursts on
    /// the cell; its own position serves only when it has no square.
    /// </summary>
    private static Vector3 At(Tile tile) => tile.pieceInfo.square?.localPosition ?? tile.localPosition;

    private void OnTile(Tile tile, Merrowby.Platform.Particles.ParticleEmitterDescription template)
    {
        if (Live(tile)) Fire(template, At(tile), 0f);
    }

    private void OnSquare(Square square, Merrowby.Platform.Particles.ParticleEmitterDescription template)
    {
        if (Live(square)) Fire(template, square.localPosition, 0f);
    }

    public virtual void BoxExplosionEffect(Tile tile, Blocker blocker, bool shouldDestroyBlocker) =>
        OnTile(tile, shouldDestroyBlocker ? BoardEmitters.BoxDestroyed : BoardEmitters.BoxLayer);

    public virtual void RopeExplosionEffect(Tile tile) => OnTile(tile, BoardEmitters.Rope);

    /// <summary>The glass flies, and the jar's own object goes a moment later, once the burst covers it.</summary>
    public virtual void JarExplosionEffect(Tile tile, Blocker blocker, bool shouldDestroyBlocker)
    {
        if (!Live(tile))
        {
            // With no burst to hide behind, a destroyed blocker's object goes at once; returning
            // without this would leave it behind.
            if (shouldDestroyBlocker) blocker.RemoveObject();
            return;
        }
        var r = Fire(BoardEmitters.Jar, At(tile), 0f)!;
        if (shouldDestroyBlocker)
        {
            // The run carries both the blocker and the countdown, so the removal happens after
            // this method has returned.
            r.blocker = blocker;
            r.destroyIn = JarDestroyDelay;
        }
    }

    public virtual void ZipBagParticleEffect(Tile tile) => OnTile(tile, BoardEmitters.ZipBag);

    public virtual void BarrierParticleEffect(Square sq) => OnSquare(sq, BoardEmitters.Barrier);

    /// <summary>Bubbles that rise from a honey tile until the honey goes.</summary>
    public virtual void AddBubbles(Tile honeyTile, Merrowby.Platform.Host.Transform? honeyContainer)
    {
        if (!Live(honeyTile)) return;
        // Old bubbles go back first; otherwise overwriting the tile's reference below would lose
        // hold of an instance that is still playing.
        RemoveBubbles(honeyTile);
        var fx = Take(BoardEmitters.HoneyBubbles, At(honeyTile), 0f);
        // The link is kept on both sides, here and in honeyTile.bubbles, and RemoveBubbles returns
        // the instance only when the two agree.
        fx.honeyTile = honeyTile;
        Play(fx);
        honeyTile.bubbles = fx;
    }

    /// <summary>
    /// A null tile or one without bubbles is left alone, so a repeated call does nothing.
    /// </summary>
    public virtual void RemoveBubbles(Tile? honeyTile)
    {
        if (honeyTile?.bubbles is not EffectInstance fx) return;
        honeyTile.bubbles = null;
        // Only the bubbles this tile still holds: a recycled instance may bubble on another tile by now.
        if (fx.honeyTile == honeyTile && !fx.inPool) Give(fx, fx.generation);
    }

    /// <summary>Shards and a sparkle in the piece's own colour.</summary>
    public virtual void ParticleTileEffect(Tile tile, TileColor color)
    {
        if (!Live(tile)) return;
        var r = Fire(BoardEmitters.PieceBurst, At(tile), 0f)!;
        Tint(r.fx!, color);
    }

    private static void Tint(EffectInstance fx, TileColor color)
    {
        // Every system in the instance is recoloured, children included. The colour is written on
        // each call, so a pooled instance last used for one colour does not bring it to the next
        // piece.
        var c = BoardArt.PieceColor(color);
        var all = fx.systems;
        for (int i = 0; i < all.Length; i++)
        {
            var main = all[i].main;
            main.startColor = c;
        }
    }

    /// <summary>
    /// A delay of zero or less plays at once. With 0.3 the instance is taken and placed now but
    /// stays unplayed, and the run holds the 0.3 still to wait; the position is the square's at the
    /// time of the call.
    /// </summary>
    public virtual void ChocolateParticleEffect(BoardPiece boardPiece, bool small, float delay)
    {
        var sq = boardPiece.square;
        if (!Live(sq)) return;
        var fx = Take(small ? BoardEmitters.ChocolateSmall : BoardEmitters.Chocolate, sq!.localPosition, 0f);
        if (delay > 0f)
        {
            // Spawned now, played later: not live until it plays.
            var r = Start(fx, Kind.Plain, Wait.Alive, false);
            r.delay = delay;
            return;
        }
        Play(fx);
        Start(fx, Kind.Plain, Wait.Alive, false);
    }

    public virtual void SugarParticleEffect(Square square) => OnSquare(square, BoardEmitters.Sugar);

    public virtual void HayParticleEffect(Tile tile) => OnTile(tile, BoardEmitters.Hay);

    public virtual void AvocadoParticleEffect(Tile tile) => OnTile(tile, BoardEmitters.Avocado);

    public virtual void AvocadoBoneParticleEffect(Tile tile) => OnTile(tile, BoardEmitters.AvocadoStone);

    public virtual void CoffeeParticleEffect(Tile tile) => OnTile(tile, BoardEmitters.Coffee);

    public virtual void FlowerParticleEffect(Tile tile) => OnTile(tile, BoardEmitters.Flower);

    public virtual void UmbrellaParticleEffect(Square square, TileColor color)
    {
        if (!Live(square)) return;
        var r = Fire(BoardEmitters.Umbrella, square.localPosition, 0f)!;
        Tint(r.fx!, color);
    }

    /// <summary>Five puffs on the popcorn's last change, two on the others.</summary>
    public virtual void PopcornParticleEffect(Square sq, bool lastTransformation)
    {
        if (!Live(sq)) return;
        var fx = Take(BoardEmitters.Popcorn, sq.localPosition, 0f);
        var main = fx.system.main;
        // The cap is set between Take and Play so that it holds from the first particle. Both
        // cases write it, so a reused instance that last had 5 drops back to 2.
        main.maxParticles = lastTransformation ? 5 : 2;
        Play(fx);
        Start(fx, Kind.Plain, Wait.Alive, false);
    }

    public virtual void HoneyParticleEffect(Vector3 position)
    {
        // There is no tile or square to test with Live, so the manager and its root are checked
        // directly, and the position goes through FieldPoint where the other effects use a local
        // position as it is.
        if (IsAlive && Root != null) Fire(BoardEmitters.Honey, FieldPoint(position), 0f);
    }
}
