/*
 * Takes a board piece out of play. DestroyItem passes the hit to the four neighbouring cells while
 * the piece still has its own, marks it as destroying and starts a DestroyRun, a hand-written
 * state machine that ends in DestroyTile and the pool. A neighbour whose last contact layer breaks
 * goes through DestroyItem too, but with contact switched off, so a contact hit spreads one cell
 * and stops. The hold flags record which busy counts this piece raised on the level, so that
 * leaving lowers exactly those.
 */
using System.Collections;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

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
            // Both line directions share one flag and one counter. The guard on the flag makes a
            // repeated hold a no-op: two calls for HORIZONTAL, or one for each direction, raise
            // numVHActive by 1 in total.
            case TriggerType.HORIZONTAL or TriggerType.VERTICAL when !holdsVH: holdsVH = true; lm.numVHActive++; break;
            case TriggerType.BOMB when !holdsBomb: holdsBomb = true; lm.numBombsActive++; break;
            case TriggerType.MULTICOLOR when !holdsMulticolor: holdsMulticolor = true; lm.numMulticolorsActive++; break;
        }
    }

    /// <summary>
    /// Undoes HoldBusy for one kind. The flag has to be set, so a release without a hold, or a
    /// second release, leaves the shared counter alone instead of pushing it too low. Without a
    /// level nothing changes, the flag included.
    /// </summary>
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
        // HORIZONTAL stands for VERTICAL as well, since both are kept in holdsVH.
        ReleaseBusy(TriggerType.HORIZONTAL);
        ReleaseBusy(TriggerType.BOMB);
        ReleaseBusy(TriggerType.MULTICOLOR);
    }

    /// <summary>Starts the destruction of this piece. A piece that may not be destroyed goes only for a bee.</summary>
    public void DestroyItem(bool explEffect, TriggerType destroyedByTrigger, bool mustExtendBoardPiece, bool ignoreContact)
    {
        var lm = Level;
        if (lm != null) lm.timeWithoutInteraction = 0f;
        // The idle timer above is reset even for a repeated hit, but nothing else happens twice:
        // contacts, blockers and the exit belong to the first call that gets past this line.
        if (destroying) return;
        // A drop (the only piece that may not be destroyed) never goes by a plain call: it leaves through its exit.
        if (!pieceInfo.canBeDestroyed && destroyedByTrigger != TriggerType.BEE) return;
        var cell = pieceInfo.square;
        // A bee hit reaches the board piece under the cell in any case; other causes do so when
        // the caller asks for the board piece to be extended.
        if (lm != null && cell != null && (destroyedByTrigger == TriggerType.BEE || mustExtendBoardPiece))
            lm.CheckBoardPiece(cell, mustExtendBoardPiece, false);
        // Contact goes out before the flag below is set and before the exit starts, because the
        // neighbours are found from this piece's own cell. With ignoreContact set, a piece broken
        // by contact does not pass the hit on.
        if (!ignoreContact) DestroyPiecesByContact(destroyedByTrigger);
        destroying = true;
        shadowRenderer.enabled = false;
        foreach (var b in blockers) b.RemoveObject();
        if (lm != null && cell != null) lm.WhiteFlash(cell);
        if (BoardObjects.IsAttached(this) && gameObject.activeInHierarchy) RunRoutine(DestroyCor(false, destroyedByTrigger));
    }

    /// <summary>
    /// A plain hit, NONE, passes for every piece; a special has to be listed in the target's
    /// triggersAffectContact.
    /// </summary>
    private static bool KindAllows(Piece p, TriggerType trigger) =>
        trigger == TriggerType.NONE || p.triggersAffectContact.Contains(trigger);

    /// <summary>Breaks the contact layers next to this piece: bottom, top, left, right.</summary>
    public void DestroyPiecesByContact(TriggerType trigger)
    {
        var lm = Level;
        var sq = pieceInfo.square;
        if (lm == null || sq == null) return;
        // Rows are counted downwards, so row + 1 is the cell below.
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
        // Covers shield the piece beneath: the hit is spent on the first cover in the list,
        // whether it breaks or not, and this branch returns before the piece's own layers are
        // looked at.
        if (piece.blockers.Count > 0)
        {
            var c = piece.blockers[0];
            // A cover gives way to plain contact, or to contact from a piece of its own colour
            // when its top layer asks for that. Either way the trigger kind has to be allowed.
            bool hit = (c.DestroyedByContact() && KindAllows(c.pieceInfo, trigger))
                    || (c.layersInfo.Count > 0 && c.layersInfo[0].howDestroyed == HowDestroyed.CONTACT_COLOR && c.color == color && KindAllows(c.pieceInfo, trigger));
            if (!hit) return;
            c.DestroyLayer(true);
            if (c.HasMoreLayers()) return;
            lm.UpdateBreakBlockerWC(c.bType, piece, true);
            // Reached when the cover's last layer is gone. The list must be shortened before the
            // count below is read, as an uncovered piece may now be one that drops out of the
            // board.
            piece.blockers.Remove(c);
            lm.boardVersion++;
            if (piece.blockers.Count == 0 && lm.CheckDrop(piece)) { if (n.tile == piece) n.tile = null; return; }
            // Holds the piece in place for a moment: FallNow refuses it while this flag is set,
            // and InternalUpdate clears the flag after 0.4 s once the cover's animation has
            // finished.
            if (piece.CanMatch()) piece.blockerDestroyed = true;
            return;
        }
        if (piece.tileType != TileType.OBSTACLE || piece.layersInfo.Count == 0) return;
        // Read before DestroyLayer, so the choice between the branches rests on the layer that was
        // hit and not on the one that comes up under it.
        var top = piece.layersInfo[0].howDestroyed;
        var fx = EffectsManager.Instance;
        if (top == HowDestroyed.CONTACT && piece.pieceInfo.canBeDestroyed && KindAllows(piece.pieceInfo, trigger))
        {
            if (piece.obstacleType == ObstacleType.HONEY)
            {
                // Honey is booked on every layer that breaks, not just the last, and is stamped
                // with the current switch.
                lm.lastSwitchIDHoney = lm.switchID;
                lm.UpdateHoneyWinningCondition(1);
                lm.DestroyHoney(n);
            }
            piece.DestroyLayer();
            // An obstacle with layers left stays on the board and just shows its damage. An
            // avocado reports to the winning condition here too, so it can count once per layer.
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
            // Whether the goal took the piece decides which effects play. Popcorn ignores the
            // answer and plays its animation in both cases.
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
                    // Must be cleared before DestroyItem below, because the exit waits on this
                    // flag; left true from before, the piece would leave without showing its
                    // animation.
                    piece.popcornAnimationFinished = false;
                    SpineAnimManager.Instance.PopcornAnimation(piece);
                    break;
            }
            // NONE with ignoreContact true: the broken obstacle leaves without hitting its own
            // neighbours, which keeps one match from eating through a whole field of obstacles.
            piece.DestroyItem(false, TriggerType.NONE, false, true);
        }
        else if (top == HowDestroyed.CONTACT_COLOR && piece.color == color && piece.pieceInfo.canBeDestroyed && KindAllows(piece.pieceInfo, trigger))
        {
            // The colour layer needs a match of its own colour beside it. While layers remain it
            // returns with no sound and no report to the goal.
            piece.DestroyLayer();
            if (piece.HasMoreLayers()) return;
            BoardSound.Post(nameof(SOUND_EVENT.Tile_Umbrella_Remove));
            piece.isGoingToWinningCondition = lm.UpdateBreakTileWC(piece, true, 0f);
            if (!piece.isGoingToWinningCondition) fx.UmbrellaParticleEffect(n, piece.color);
            piece.DestroyItem(false, TriggerType.NONE, false, true);
        }
    }

    // The destroy run is kept with the pooled piece and started again each time it goes, so a cascade
    // makes no new state machine per piece. A run still held by a stopped routine is left alone.
    private DestroyRun? destroyRun;

    /// <summary>
    /// Hands out the kept run after Begin has rewound it. A run that is still marked as running was
    /// cut off before Finish, so a new one takes its place.
    /// </summary>
    private IEnumerator DestroyCor(bool explEffect, TriggerType destroyedByTrigger)
    {
        if (destroyRun == null || destroyRun.running) destroyRun = new DestroyRun(this);
        destroyRun.Begin(destroyedByTrigger);
        return destroyRun;
    }

    /// <summary>Waits out a pause, lets a special go off, leaves the special it made, plays the exit, then frees the cell.</summary>
    private sealed class DestroyRun : IEnumerator
    {
        private enum Step { Start, Paused, Effect, Exit, Popcorn, Counted, Shrink, Done }

        private readonly Tile tile;
        private LevelManager? lm;
        private TriggerType cause;
        private Tile? trigger;
        /// <summary>
        /// Seconds spent in the popcorn wait or in the shrink. One run goes through at most one of
        /// the two, so they can share it from zero.
        /// </summary>
        private float clock;
        private bool wasTrigger;
        private Step step;
        /// <summary>
        /// Set in Begin and cleared in Finish alone; a routine stopped half way, as OnDisable does,
        /// therefore leaves it true.
        /// </summary>
        internal bool running;

        public DestroyRun(Tile tile) { this.tile = tile; }

        public object? Current { get; private set; }

        internal void Begin(TriggerType destroyedByTrigger)
        {
            lm = tile.Level;
            cause = destroyedByTrigger;
            trigger = null;
            clock = 0f;
            wasTrigger = false;
            step = Step.Start;
            Current = null;
            running = true;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var t = tile;
            switch (step)
            {
                case Step.Start:
                case Step.Paused:
                    // The pause is looked at before the special goes off and not afterwards. While
                    // it lasts, the run yields null and comes back to this same test.
                    if (lm != null && lm.gameIsPaused) { step = Step.Paused; Current = null; return true; }
                    if (t.IsTrigger())
                    {
                        wasTrigger = true;
                        var effect = lm?.TriggerEffect(t, cause);
                        // Yields the special's own routine and goes on at Step.Effect when that is
                        // done. With no routine to wait for, control falls to the same step at
                        // once, so the held pieces are released on both paths.
                        if (effect != null) { step = Step.Effect; Current = effect; return true; }
                    }
                    goto case Step.Effect;
                case Step.Effect:
                    // tilesToResume was filled when a special was dragged into an empty cell; its
                    // column is let go here, after the special has done its work.
                    if (wasTrigger) lm?.ResumeWhenCalm(t.tilesToResume);
                    return Exit(t);
                case Step.Popcorn:
                    return Popcorn(t);
                case Step.Counted:
                    return Finish(t);
                case Step.Shrink:
                    return Shrink(t);
                default:
                    return false;
            }
        }

        private bool Exit(Tile t)
        {
            var cell = t.pieceInfo.square;
            if (t.nextTriggerType != TriggerType.NONE && cell != null && lm != null)
            {
                // The new special is made while the old piece is still leaving. It is remembered
                // in trigger so that DestroyTile later knows the cell is taken and does not empty
                // it.
                trigger = cell.GenTile(false, TileType.TRIGGER, t.nextTriggerType, true);
                trigger.PopIn();
                t.nextTriggerType = TriggerType.NONE;
            }
            if (t.tileType == TileType.OBSTACLE && t.obstacleType == ObstacleType.POPCORN) return Popcorn(t);
            if (t.tileType == TileType.NORMAL && t.isGoingToWinningCondition)
            {
                // A piece that counts for the goal is hidden at once and keeps its cell for
                // timeToDestroyTile, the same time a plain piece needs to shrink.
                t.sprRenderer.enabled = false;
                step = Step.Counted;
                Current = Waits.Seconds(t.timeToDestroyTile);
                return true;
            }
            if (t.tileType == TileType.NORMAL)
            {
                if (t.color != TileColor.NONE) EffectsManager.Instance.ParticleTileEffect(t, t.color);
                return Shrink(t);
            }
            return Finish(t);
        }

        private bool Popcorn(Tile t)
        {
            // Ends on whichever comes first, the animation's flag or the limit, so an animation
            // that does not report back cannot keep the cell occupied for good.
            if (!t.popcornAnimationFinished && clock < PopcornWaitLimit)
            {
                clock += Time.deltaTime;
                step = Step.Popcorn;
                Current = null;
                return true;
            }
            t.popcornAnimationFinished = true;
            return Finish(t);
        }

        private bool Shrink(Tile t)
        {
            if (clock < t.timeToDestroyTile)
            {
                clock += Time.deltaTime;
                // InBack dips below zero at first, so the piece swells a little before it shrinks.
                // The ratio is capped at 1 for the frame that overshoots, and a time of zero skips
                // this branch and its division.
                t.SetScale(1f - Easing.Evaluate(Ease.InBack, Math.Min(1f, clock / t.timeToDestroyTile)));
                step = Step.Shrink;
                Current = null;
                return true;
            }
            return Finish(t);
        }

        private bool Finish(Tile t)
        {
            step = Step.Done;
            Current = null;
            running = false;
            // Everything is copied out and reset before DestroyTile, which gives the piece and
            // this run with it back to the pool; nothing here may touch the fields after that
            // call.
            var made = trigger;
            trigger = null;
            lm = null;
            t.DestroyTile(made);
            return false;
        }
    }

    /// <summary>Frees the cell unless a new special took it, and hands the piece back to the pool.</summary>
    public void DestroyTile(Tile? trigger)
    {
        var cell = pieceInfo.square;
        // The cell is emptied just when no special was left, the cell still points at this piece
        // and the piece is no bee. Another piece may already have claimed the cell, and clearing
        // it then would lose that one. The cell is told of the destruction in every case.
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
        // OutBack runs slightly past full size before it settles. KillAllTweens can cut this
        // short, and sets the scale to 1 for a piece that has a cell and is not about to go.
        transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
    }
}
