using System.Collections;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

// A piece's road from being hit to the pool: contact hits around it, the flash, the special it leaves, the exit.
public partial class Tile
{
    /// <summary>How long a popcorn piece waits for its animation before it leaves anyway.</summary>
    public const float PopcornWaitLimit = 2f;

    // Busy counters this piece raised on the level; lowered whenever the piece leaves, however it leaves.
    private bool holdsVH, holdsBomb, holdsMulticolor;

    /// <summary>Counts this piece as a running line clear, bomb or multicolour until it is recycled.</summary>
    public void HoldBusy(TriggerType kind)
    {
        var lm = Level;
        if (lm == null) return;
        switch (kind)
        {
            case TriggerType.HORIZONTAL or TriggerType.VERTICAL when !holdsVH: holdsVH = true; lm.numVHActive++; break;
            case TriggerType.BOMB when !holdsBomb: holdsBomb = true; lm.numBombsActive++; break;
            case TriggerType.MULTICOLOR when !holdsMulticolor: holdsMulticolor = true; lm.numMulticolorsActive++; break;
        }
    }

    public void ReleaseBusy(TriggerType kind)
    {
        var lm = Level;
        if (lm == null) return;
        switch (kind)
        {
            case TriggerType.HORIZONTAL or TriggerType.VERTICAL when holdsVH: holdsVH = false; lm.numVHActive--; break;
            case TriggerType.BOMB when holdsBomb: holdsBomb = false; lm.numBombsActive--; break;
            case TriggerType.MULTICOLOR when holdsMulticolor: holdsMulticolor = false; lm.numMulticolorsActive--; break;
        }
    }

    private void ReleaseBusyCounters()
    {
        ReleaseBusy(TriggerType.HORIZONTAL);
        ReleaseBusy(TriggerType.BOMB);
        ReleaseBusy(TriggerType.MULTICOLOR);
    }

    /// <summary>Starts the destruction of this piece. A piece that may not be destroyed goes only for a bee.</summary>
    public void DestroyItem(bool explEffect, TriggerType destroyedByTrigger, bool mustExtendBoardPiece, bool ignoreContact)
    {
        var lm = Level;
        if (lm != null) lm.timeWithoutInteraction = 0f;
        if (destroying) return;
        // A drop (the only piece that may not be destroyed) never goes by a plain call: it leaves through its exit.
        if (!pieceInfo.canBeDestroyed && destroyedByTrigger != TriggerType.BEE) return;
        var cell = pieceInfo.square;
        if (lm != null && cell != null && (destroyedByTrigger == TriggerType.BEE || mustExtendBoardPiece))
            lm.CheckBoardPiece(cell, mustExtendBoardPiece, false);
        if (!ignoreContact) DestroyPiecesByContact(destroyedByTrigger);
        destroying = true;
        shadowRenderer.enabled = false;
        foreach (var b in blockers) b.RemoveObject();
        if (lm != null && cell != null) lm.WhiteFlash(cell);
        if (BoardObjects.IsAttached(this) && gameObject.activeInHierarchy) StartRoutine(DestroyCor(false, destroyedByTrigger));
    }

    private static bool KindAllows(Piece p, TriggerType trigger) =>
        trigger == TriggerType.NONE || p.triggersAffectContact.Contains(trigger);

    /// <summary>Breaks the contact layers next to this piece: bottom, top, left, right.</summary>
    public void DestroyPiecesByContact(TriggerType trigger)
    {
        var lm = Level;
        var sq = pieceInfo.square;
        if (lm == null || sq == null) return;
        ContactHit(lm, lm.GetSquare(sq.col, sq.row + 1, false), trigger);
        ContactHit(lm, lm.GetSquare(sq.col, sq.row - 1, false), trigger);
        ContactHit(lm, lm.GetSquare(sq.col - 1, sq.row, false), trigger);
        ContactHit(lm, lm.GetSquare(sq.col + 1, sq.row, false), trigger);
    }

    private void ContactHit(LevelManager lm, Square? n, TriggerType trigger)
    {
        if (n == null || !n.exists) return;
        var piece = n.tile;
        if (piece == null || piece.destroying) return;
        if (piece.blockers.Count > 0)
        {
            var c = piece.blockers[0];
            bool hit = (c.DestroyedByContact() && KindAllows(c.pieceInfo, trigger))
                    || (c.layersInfo.Count > 0 && c.layersInfo[0].howDestroyed == HowDestroyed.CONTACT_COLOR && c.color == color && KindAllows(c.pieceInfo, trigger));
            if (!hit) return;
            c.DestroyLayer(true);
            if (c.HasMoreLayers()) return;
            lm.UpdateBreakBlockerWC(c.bType, piece, true);
            piece.blockers.Remove(c);
            if (piece.blockers.Count == 0 && lm.CheckDrop(piece)) { if (n.tile == piece) n.tile = null; return; }
            if (piece.CanMatch()) piece.blockerDestroyed = true;
            return;
        }
        if (piece.tileType != TileType.OBSTACLE || piece.layersInfo.Count == 0) return;
        var top = piece.layersInfo[0].howDestroyed;
        var fx = EffectsManager.Instance;
        if (top == HowDestroyed.CONTACT && piece.pieceInfo.canBeDestroyed && KindAllows(piece.pieceInfo, trigger))
        {
            if (piece.obstacleType == ObstacleType.HONEY)
            {
                lm.lastSwitchIDHoney = lm.switchID;
                lm.UpdateHoneyWinningCondition(1);
                lm.DestroyHoney(n);
            }
            piece.DestroyLayer();
            if (piece.HasMoreLayers())
            {
                if (piece.obstacleType is ObstacleType.HAY_CARROT or ObstacleType.HAY) { BoardSound.Post(nameof(SOUND_EVENT.Tile_Hay_Break)); fx.HayParticleEffect(piece); }
                else if (piece.obstacleType == ObstacleType.AVOCADO)
                {
                    piece.isGoingToWinningCondition = lm.UpdateBreakTileWC(piece, true, 0f);
                    fx.AvocadoParticleEffect(piece);
                    BoardSound.Post(nameof(SOUND_EVENT.Tile_Avocado_Break));
                }
                else if (piece.obstacleType == ObstacleType.POPCORN)
                {
                    BoardSound.Post(nameof(SOUND_EVENT.Tile_Popcorn));
                    piece.popcornAnimationFinished = false;
                    SpineAnimManager.Instance.PopcornAnimation(piece);
                }
                return;
            }
            piece.isGoingToWinningCondition = lm.UpdateBreakTileWC(piece, true, 0f);
            bool counted = piece.isGoingToWinningCondition;
            switch (piece.obstacleType)
            {
                case ObstacleType.HAY_CARROT when counted: BoardSound.Post(nameof(SOUND_EVENT.Tile_Hay_Break)); fx.HayParticleEffect(piece); break;
                case ObstacleType.AVOCADO when counted: BoardSound.Post(nameof(SOUND_EVENT.Tile_Avocado_Remove)); fx.AvocadoBoneParticleEffect(piece); break;
                case ObstacleType.HAY when !counted: BoardSound.Post(nameof(SOUND_EVENT.Tile_Hay_Break)); fx.HayParticleEffect(piece); break;
                case ObstacleType.AVOCADO when !counted:
                    fx.AvocadoParticleEffect(piece); fx.AvocadoBoneParticleEffect(piece); BoardSound.Post(nameof(SOUND_EVENT.Tile_Avocado_Remove)); break;
                case ObstacleType.COFFEE when !counted: BoardSound.Post(nameof(SOUND_EVENT.Tile_Coffee_Remove)); fx.CoffeeParticleEffect(piece); break;
                case ObstacleType.POPCORN:
                    BoardSound.Post(nameof(SOUND_EVENT.Tile_Popcorn));
                    piece.popcornAnimationFinished = false;
                    SpineAnimManager.Instance.PopcornAnimation(piece);
                    break;
            }
            piece.DestroyItem(false, TriggerType.NONE, false, true);
        }
        else if (top == HowDestroyed.CONTACT_COLOR && piece.color == color && piece.pieceInfo.canBeDestroyed && KindAllows(piece.pieceInfo, trigger))
        {
            piece.DestroyLayer();
            if (piece.HasMoreLayers()) return;
            BoardSound.Post(nameof(SOUND_EVENT.Tile_Umbrella_Remove));
            piece.isGoingToWinningCondition = lm.UpdateBreakTileWC(piece, true, 0f);
            if (!piece.isGoingToWinningCondition) fx.UmbrellaParticleEffect(n, piece.color);
            piece.DestroyItem(false, TriggerType.NONE, false, true);
        }
    }

    private IEnumerator DestroyCor(bool explEffect, TriggerType destroyedByTrigger)
    {
        var lm = Level;
        while (lm != null && lm.gameIsPaused) yield return null;

        if (IsTrigger())
        {
            var effect = lm?.TriggerEffect(this, destroyedByTrigger);
            if (effect != null) yield return effect;
            lm?.ResumeWhenCalm(tilesToResume);
        }

        Tile? trigger = null;
        var cell = pieceInfo.square;
        if (nextTriggerType != TriggerType.NONE && cell != null && lm != null)
        {
            trigger = cell.GenTile(false, TileType.TRIGGER, nextTriggerType, true);
            trigger.PopIn();
            nextTriggerType = TriggerType.NONE;
        }

        if (tileType == TileType.OBSTACLE && obstacleType == ObstacleType.POPCORN)
        {
            float waited = 0f;
            while (!popcornAnimationFinished && waited < PopcornWaitLimit)
            {
                waited += Time.deltaTime;
                yield return null;
            }
            popcornAnimationFinished = true;
        }
        else if (tileType == TileType.NORMAL && isGoingToWinningCondition)
        {
            sprRenderer.enabled = false;
            yield return Waits.Seconds(timeToDestroyTile);
        }
        else if (tileType == TileType.NORMAL)
        {
            if (color != TileColor.NONE) EffectsManager.Instance.ParticleTileEffect(this, color);
            float t = 0f;
            while (t < timeToDestroyTile)
            {
                t += Time.deltaTime;
                SetScale(1f - Easing.Evaluate(Ease.InBack, Math.Min(1f, t / timeToDestroyTile)));
                yield return null;
            }
        }
        DestroyTile(trigger);
    }

    /// <summary>Frees the cell unless a new special took it, and hands the piece back to the pool.</summary>
    public void DestroyTile(Tile? trigger)
    {
        var cell = pieceInfo.square;
        if (trigger == null && cell != null && cell.tile == this && triggerType != TriggerType.BEE) cell.tile = null;
        cell?.TileWasJustDestroyed();
        var lm = Level;
        if (lm != null) lm.Recycle(this);
    }

    /// <summary>A new special grows in from nothing on its cell.</summary>
    internal void PopIn()
    {
        if (!BoardObjects.IsAttached(this)) { SetScale(1f); return; }
        SetScale(0f);
        transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
    }
}
