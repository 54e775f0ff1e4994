/*
 * Runs the multicolour's strike from the swap to the removal of its piece. ManageMulticolor starts
 * ManageMulticolorCor, which holds the other pieces still while MulticolorEffect picks targets,
 * sends trails, converts pieces if asked, and then strikes them through HitByMulticolor. Pieces
 * can be recycled and reused between two yields, so each one is remembered with its generation and
 * checked again after a wait. An entry in activeMulticolorsInfo follows the piece; once flagged
 * shouldBeDestroyed, it is removed by the frame loop, or by RemoveFinishedMulticolors when there
 * is no scene.
 */
using System.Collections;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

// The multicolour at work: it strikes every piece of one colour (turning them into specials first when it was
// combined with one), spins faster and faster and shrinks away. Its routines are the level's, never the piece's,
// so the piece's recycling cannot cut them short and leave the board held.
public partial class LevelManager
{
    /// <summary>
    /// These three are in seconds, and the trail and glow times in MulticolorEffect are built from
    /// them.
    /// </summary>
    public const float MulticolorAccumulation = 0.1f;
    public const float MulticolorTrail = 0.05f;
    public const float MulticolorBetweenTrails = 0.05f;

    /// <summary>Fires the multicolour on the other piece's colour. Refused colourless partners never get here.</summary>
    public Routine? ManageMulticolor(Tile multicolor, Tile otherTile)
    {
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Multicolor));
        return RunLevelRoutine(ManageMulticolorCor(multicolor, otherTile));
    }

    public IEnumerator ManageMulticolorCor(Tile multicolor, Tile otherTile)
    {
        var mcCell = multicolor.pieceInfo.square;
        // Tablecloth under the partner spreads to the multicolour's own cell; the last argument
        // leaves any chocolate or sugar there unworn.
        if (otherTile.pieceInfo.square is { } oc && oc.HasExtendableBoardPiece() && mcCell != null) CheckBoardPiece(mcCell, true, false);
        // Read before the effect starts, since the partner may be among the pieces it converts or
        // destroys.
        var colour = otherTile.color;
        PauseAllTiles();
        yield return MulticolorEffect(multicolor, colour, TriggerType.NONE);
        ResumeAllTiles();
    }

    /// <summary>The colour in use: the asked one, or the next allowed colour that has pieces to strike.
    /// A colour of NONE starts from a random allowed colour.</summary>
    internal TileColor SelectMulticolorTargets(TileColor color, List<Tile> into)
    {
        int n = colorsAllowed.Count;
        into.Clear();
        // With no allowed colours, the asked colour comes back with an empty list.
        if (n == 0) return color;
        int at = colorsAllowed.IndexOf(color);
        if (at < 0) { at = BoardRandom.Range(0, n); color = colorsAllowed[at]; }
        for (int k = 0; k < n; k++)
        {
            // Wraps around the allowed colours: with four of them and a start at 3, it tries 3, 0,
            // 1, 2. The list is empty again at the start of each try, because the loop goes on
            // only when nothing was left in it.
            var c = colorsAllowed[(at + k) % n];
            GetTiles(c, false, into);
            // A piece hidden under its cover is no target. Going backwards keeps the indices right
            // while removing.
            for (int i = into.Count - 1; i >= 0; i--)
                if (into[i].blockers.Count > 0 && !into[i].blockers[0].showTile) into.RemoveAt(i);
            if (into.Count > 0) return c;
        }
        // No colour has targets: the list is empty and the effect still runs, striking nothing.
        return color;
    }

    public IEnumerator MulticolorEffect(Tile multicolor, TileColor color, TriggerType ttype)
    {
        // Borrowed here and given back in the finally block, however the routine ends.
        var busy = TakeBusy();
        var selected = TakeTiles();
        var gens = TakeInts();
        ActiveMulticolorInfo? record = null;
        int mcGen = multicolor.generation;
        try
        {
            busy.RaiseMulticolor();
            SelectMulticolorTargets(color, selected);
            foreach (var t in selected) gens.Add(t.generation);
            int n = selected.Count;
            // Read now, as the multicolour may have left its cell by the time the pieces are
            // struck.
            bool gen = multicolor.pieceInfo.square?.HasExtendableBoardPiece() ?? false;
            multicolor.isGoingToWinningCondition = UpdateBreakTileWC(multicolor, true, 0f);
            record = new ActiveMulticolorInfo
            {
                multicolorTile = multicolor,
                rotationSpeed = 0f,
                shouldBeDestroyed = false,
                numTilesAffect = Math.Max(1, ttype == TriggerType.NONE ? n / 2 : n),
            };
            activeMulticolorsInfo.Add(record);
            var fx = EffectsManager.Instance;

            for (int i = 0; i < n; i++)
            {
                var piece = selected[i];
                if (!piece.IsSame(gens[i]) || piece.destroying || piece.pieceInfo.square == null) continue;
                fx.TrailMulticolorEffect(multicolor, piece.WorldPosition(), MulticolorTrail, MulticolorTrail + MulticolorAccumulation);
                // Covered pieces are not converted; they only take the strike later.
                if (ttype != TriggerType.NONE && piece.blockers.Count == 0)
                {
                    yield return Waits.Seconds(MulticolorTrail);
                    // The piece may have gone while the trail flew, so it is checked again before
                    // it is converted.
                    if (piece.IsSame(gens[i]) && !piece.destroying)
                    {
                        var special = ConvertToTrigger(piece, ttype);
                        BoardSound.Post(nameof(SOUND_EVENT.Tile_MulticolorParticle));
                        if (special != null)
                        {
                            // The special takes the piece's slot with its own generation, or the
                            // strike below would miss it.
                            selected[i] = piece = special;
                            gens[i] = special.generation;
                        }
                    }
                }
                // Earlier pieces glow longer, so that all glows end about together. In a plain
                // strike on ten pieces the first lasts 0.65 s, and the last starts 0.45 s later
                // and lasts 0.2 s.
                fx.AccMulticolorEffect(piece, MulticolorTrail, MulticolorTrail + MulticolorAccumulation + MulticolorTrail * (n - i));
                yield return Waits.Seconds(MulticolorBetweenTrails);
                while (gameIsPaused) yield return null;
            }

            yield return Waits.Seconds(MulticolorAccumulation);
            // The shrinking starts here and runs alongside the strikes.
            ShrinkMulticolor(multicolor, mcGen, record);

            for (int i = 0; i < n; i++)
            {
                var piece = selected[i];
                if (!piece.IsSame(gens[i])) continue;
                // Specials go off at least 0.1 s apart, while ordinary pieces in a row are struck
                // without a wait.
                if (piece.tileType == TileType.TRIGGER) yield return Waits.Seconds(0.1f);
                while (gameIsPaused) yield return null;
                HitByMulticolor(piece, gens[i], gen);
            }
            BoardSound.Post(nameof(SOUND_EVENT.Tile_Multicolor_Explosion));
            yield return Waits.Seconds(0.15f);
            while (gameIsPaused) yield return null;
        }
        finally
        {
            // However it ends, the record goes and the piece with it, exactly once.
            if (record != null && !record.shouldBeDestroyed)
            {
                // A piece already reused is taken out of the record, so that removing the record
                // does not recycle it in its new role.
                if (!multicolor.IsSame(mcGen)) record.multicolorTile = null;
                record.shouldBeDestroyed = true;
                if (!BoardObjects.IsAttached(this)) RemoveFinishedMulticolors();
            }
            GiveTiles(selected);
            GiveInts(gens);
            GiveBusy(busy);
        }
    }

    private void ShrinkMulticolor(Tile multicolor, int gen, ActiveMulticolorInfo record)
    {
        // Called on completion and on kill, so a shrink cut short still ends the record. Whichever
        // of this and the finally block comes first sets the flag, and the other then does
        // nothing.
        void Done()
        {
            if (record.shouldBeDestroyed) return;
            if (!multicolor.IsSame(gen)) record.multicolorTile = null;
            record.shouldBeDestroyed = true;
            if (!BoardObjects.IsAttached(this)) RemoveFinishedMulticolors();
        }
        if (BoardObjects.IsAttached(multicolor) && multicolor.IsSame(gen))
            multicolor.transform.DOScale(0f, 0.5f).SetEase(Ease.InBack).OnComplete(Done).OnKill(Done);
        else Done();
    }

    /// <summary>What the frame loop does for finished records, for a board run without a scene.</summary>
    private void RemoveFinishedMulticolors()
    {
        for (int i = activeMulticolorsInfo.Count - 1; i >= 0; i--)
        {
            var m = activeMulticolorsInfo[i];
            if (!m.shouldBeDestroyed) continue;
            activeMulticolorsInfo.RemoveAt(i);
            var t = m.multicolorTile;
            // The cell is emptied only if it still holds this piece, so a newer piece there stays.
            if (t?.pieceInfo.square is { } sq && sq.tile == t) sq.tile = null;
            if (t != null) Recycle(t);
        }
    }

    /// <summary>A line request becomes either line at random.</summary>
    public Tile? ConvertToTrigger(Tile piece, TriggerType ttype)
    {
        // Other types pass through unchanged.
        var type = ttype is TriggerType.HORIZONTAL or TriggerType.VERTICAL
            ? (BoardRandom.Range(0, 2) == 0 ? TriggerType.VERTICAL : TriggerType.HORIZONTAL)
            : ttype;
        return Tile.Tum.SubstituteByTrigger(piece, type, true);
    }

    public IEnumerator DestroyItemMulticolor(Tile tile, bool genBoardPiece)
    {
        // Taken before the pause, so a piece reused meanwhile is not struck.
        int gen = tile.generation;
        while (gameIsPaused) yield return null;
        HitByMulticolor(tile, gen, genBoardPiece);
    }

    private void HitByMulticolor(Tile tile, int gen, bool genBoardPiece)
    {
        // Keeps the cell in hand, because the barriers are destroyed after the hit, when the piece
        // may have left it.
        if (!tile.IsSame(gen) || tile.pieceInfo.square is not { } cell) return;
        EffectsManager.Instance.ExplosionEffect(cell);
        tile.Jolt();
        if (tile.tileType == TileType.TRIGGER && tile.triggerType == TriggerType.BEE) EffectsManager.Instance.BeeEffect(cell, null);
        Tile.Tum.DestroyFirstLayer(tile, genBoardPiece, TriggerType.MULTICOLOR, false);
        DestroyBarriersInSquare(cell);
    }
}
