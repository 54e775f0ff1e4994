/*
 * Plays the staged moments of the metagame as routines. ProcessAnimation is the entry for task
 * animations: it chooses a branch by the animated object, waits for it and, in its finally block,
 * undoes temporary changes and reports the end. Other routines play the bought pet's first
 * appearance and the publicist's visit. Walks, talks and the cinema scene are waited for through
 * Bounded, which gives up after a limit, whereas dialogs and the letter wait for the player
 * without one. Viewers tell the cinema scene that they sit through the shared seated set.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;
using Merrowby.Platform.Tweens;
using Merrowby.Metagame;

/// <summary>Task and scene animations: reveals, Ziza's scripted moves, the flip-book, the letter, the cinema and the publicist.</summary>
public partial class MetagameAnimationManager
{
    public UIManager? uiManager;
    public UIDialogManager? dialogManager;
    public CameraManager? cameraManager;
    public SceneObject? letterPanel;
    /// <summary>
    /// Handshake between LetterSequence, which clears it and waits, and CloseLetter, which sets it.
    /// </summary>
    public bool letterClosed;
    public bool allViewersSit;
    public List<Vector3> viewersInitialPositions = new();
    public Dialog? publicistZizaDialogMan, publicistZizaDialogWoman;
    public ParticleSystem? purchasedGuineaPigPS;

    /// <summary>Longest wait on something outside the animation (a walk, a talk, a dialog, the letter, the cinema).</summary>
    public const float OutsideWaitLimit = 60;
    /// <summary>
    /// Seconds, apart from the drop, which is a distance. The column pause also spaces wall pieces
    /// and groups of furniture. A 5 × 5 floor has 9 diagonals, so its reveal routine takes about
    /// 0.45 s.
    /// </summary>
    public const float FloorColumnPause = 0.05f, FloorTileDrop = 2, FloorTileFall = 0.7f, CarpetHold = 1.2f;

    /// <summary>Counts runs that reported their end; tests read it.</summary>
    public int animationsEnded;

    public IEnumerator ProcessAnimation(AnimationData? animationData, TaskID? taskID)
    {
        // Missing data is replaced by a default AnimationData, so the switch and the end report
        // still run.
        var a = animationData ?? new AnimationData();
        bool ended = false;
        // Only the MainCharacter branch can turn this on; after the other branches the finally
        // block does not bring the UI back.
        bool showUI = false;
        SpriteRenderer? momentary = null;
        TaskInfo? momentaryHolder = null;
        try
        {
            switch (a.animatedObject)
            {
                case AnimatedObject.TaskSprites:
                    uiManager?.HideAllUI(true);
                    yield return TaskSpritesAnimation(a, taskID);
                    break;
                case AnimatedObject.MainCharacter:
                    uiManager?.HideAllUI(true);
                    showUI = a.showUIAfterEnd;
                    yield return MainCharacterAnimation(a, taskID);
                    break;
                case AnimatedObject.MomentarySprites:
                {
                    uiManager?.HideAllUI(true);
                    momentaryHolder = TaskHolder(taskID);
                    // Without a holder there is nothing to draw on; leaving the switch still
                    // passes through the finally block, so the end is reported.
                    if (momentaryHolder == null) break;
                    momentary = momentaryHolder.gameObject.AddComponent<SpriteRenderer>();
                    momentary.sortingOrder = a.momentarySpritesSortingOrder;
                    momentaryHolder.transform.localScale = Vector3.One * TileFields.Scale;
                    if (a.animationType != AnimationType.Sequence) break;
                    yield return Yielders.WaitFor(0.5f);
                    foreach (var s in a.momentarySprites)
                    {
                        momentary.spriteName = s;
                        yield return Yielders.WaitFor(a.stepDuration);
                    }
                    break;
                }
                case AnimatedObject.Letter:
                    yield return WaitForPlayer(StartRoutine(LetterSequence()));
                    break;
                case AnimatedObject.None when a.animationType == AnimationType.CinemaViewers:
                    uiManager?.HideAllUI(true);
                    yield return Bounded(StartRoutine(CinemaViewersSequence(a.clientsMustStay)), "the cinema viewers");
                    break;
            }
        }
        finally
        {
            // The added flip-book renderer and the holder's scale are undone on every path, so a rerun adds no second one.
            if (momentary != null && momentary.IsAlive) SceneObject.Destroy(momentary);
            if (momentaryHolder != null && momentaryHolder.IsAlive) momentaryHolder.transform.localScale = Vector3.One;
            if (showUI) uiManager?.ShowAllUI();
            // Reached also when no case matched or a branch left early, so a skipped animation
            // still reports its end. The counter goes up first, then tasksManager is told, then
            // RaiseAnimationEnded is called.
            if (!ended)
            {
                ended = true;
                animationsEnded++;
                tasksManager?.OnAnimationEnded();
                RaiseAnimationEnded();
            }
        }
    }

    /// <summary>A dialog or the letter waits for the player's tap: cutting it short would leave it on screen with nothing behind it.</summary>
    static IEnumerator WaitForPlayer(Routine? r)
    {
        while (r != null && r.IsRunning) yield return null;
    }

    /// <summary>Waits for a routine, giving up with a log after the outside-wait limit.</summary>
    IEnumerator Bounded(Routine? r, string what)
    {
        // No routine means nothing to wait for, so the animation simply goes on.
        if (r == null) yield break;
        float start = Time.time;
        while (r.IsRunning)
        {
            // Time counts from the first step of this wait, not from the start of the awaited
            // routine. Past the limit that routine is stopped too, so it doesn't keep running
            // behind the following steps.
            if (Time.time - start > OutsideWaitLimit)
            {
                Log.Error($"Cafe: {what} did not end within {OutsideWaitLimit} s; the animation goes on.");
                r.Stop();
                yield break;
            }
            yield return null;
        }
    }

    TaskInfo? TaskHolder(TaskID? id)
    {
        // Gives null for a missing id, an unknown zone or a task number outside the zone's list,
        // so callers test a single result instead of three conditions.
        if (id == null) return null;
        var zm = tasksManager?.ZoneManager(id.zone);
        if (zm == null || id.nTask < 0 || id.nTask >= zm.taskInfos.Count) return null;
        return zm.taskInfos[id.nTask];
    }

    // ---- task sprites ------------------------------------------------------------------------------

    IEnumerator TaskSpritesAnimation(AnimationData a, TaskID? id)
    {
        var ti = TaskHolder(id);
        if (ti == null || id == null) { Log.Warning($"Cafe: no task object for {id}; its animation is skipped."); yield break; }
        var t = AssetLoader.LoadTask(id);
        // The old surface goes back to its bare look first, so the new tiles or paper appear over
        // an unfinished floor or wall.
        if (ti.isFloorTask) { foreach (var f in ti.floorsWithTiles) if (f.isFloorOfTask) f.ResetTilesToCement(); }
        else if (ti.isWallTask) foreach (var w in ti.wallsWithPaper) w.ResetTilesToCement();
        if (ti.hasEmptyZoneTask && ti.emptyZoneTI != null)
        {
            foreach (var r in ti.emptyZoneTI.spritesRenderers) r.DOFade(0, 2);
            yield return Yielders.WaitFor(2);
            ti.emptyZoneTI.gameObject.SetActive(false);
            ti.emptyZoneTI.isExecuted = false;
            ti.gameObject.SetActive(true);
        }
        // Picked before the switch because both the furniture reveal and the fade work on this
        // list, which may hold just one step's share.
        var sprites = AnimatedSprites(ti, t, id);
        switch (a.animationType)
        {
            case AnimationType.Appear:
                if (ti.isFloorTask) yield return FloorReveal(ti);
                else if (ti.isWallTask) yield return WallReveal(ti, t);
                else yield return FurnitureReveal(ti, sprites, a.separateEveryNSprites);
                break;
            case AnimationType.PunchScale:
                // The punch is not waited for: the animation reports its end while the half-second
                // tweens are still playing.
                foreach (var s in ti.transforms) s.DOPunchScale(new Vector3(0.4f, 0.4f, 1), 0.5f, 7, 3);
                break;
            case AnimationType.Fade:
            {
                // The fades start together and last equally long, so waiting for the last one
                // covers them all.
                Tween last = default;
                foreach (var r in sprites) last = r.DOFade(0, 2);
                while (last.IsPlaying()) yield return null;
                break;
            }
        }
    }

    /// <summary>A multi-step task animates only the current step's sprites.</summary>
    public static List<SpriteRenderer> AnimatedSprites(TaskInfo ti, Task? t, TaskID id)
    {
        // The copy keeps the caller's list separate from the task's own list of renderers.
        if (t == null || !t.isMultiple || t.spritesPerStep <= 0) return new List<SpriteRenderer>(ti.spritesRenderers);
        int n = ProgressManager.manager?.nStepsDone.GetValueOrDefault(id) ?? 0;
        var list = new List<SpriteRenderer>();
        // With 3 sprites per step and one step done, this takes indices 3, 4 and 5; if the task
        // has only 5 sprites, it stops after 4. A task without a count starts at step 0.
        for (int k = n * t.spritesPerStep; k < (n + 1) * t.spritesPerStep && k < ti.spritesRenderers.Count; k++) list.Add(ti.spritesRenderers[k]);
        return list;
    }

    IEnumerator FloorReveal(TaskInfo ti)
    {
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Build_Floor);
        foreach (var f in ti.floorsWithTiles)
        {
            if (!f.isFloorOfTask) continue;
            f.PutNewTiles();
            // A grid of dim1 rows and dim2 columns has dim1 + dim2 - 1 anti-diagonals: 5 × 5 gives
            // 9, numbered 0 to 8.
            int n = f.dim1 + f.dim2 - 1;
            for (int col = 0; col < n; col++)
            {
                AnimateFloorCol(col, f);
                yield return Yielders.WaitFor(FloorColumnPause);
            }
        }
        ti.gameObject.SetActive(true);
    }

    /// <summary>Drops one anti-diagonal of the floor's new tiles, in order of increasing row.</summary>
    public void AnimateFloorCol(int col, FloorGenerator fg)
    {
        for (int i = 0; i < fg.dim1; i++)
        {
            // On a 3 × 3 floor, column 2 covers (0, 2), (1, 1) and (2, 0), which are list indices
            // 2, 4 and 6. Cells outside the grid are passed over, which shortens the diagonals
            // near the corners.
            int j = col - i;
            if (j < 0 || j >= fg.dim2) continue;
            int k = j + i * fg.dim2;
            if (k >= fg.newTiles.Count) continue;
            var tile = fg.newTiles[k];
            if (tile == null || !tile.IsAlive) continue;
            var tr = tile.transform;
            // The resting height is read before the tile is lifted; read afterwards, it would make
            // the tile settle two units too high.
            float target = tr.localPosition.Y;
            tile.gameObject.SetActive(true);
            // Replaces the order given by PutNewTiles with one just above that of the laid floor.
            if (tile.sprRenderer != null) tile.sprRenderer.sortingOrder = fg.orderInLayer + 1;
            var p = tr.localPosition;
            tr.localPosition = new Vector3(p.X, target + FloorTileDrop, p.Z);
            tr.DOLocalMoveY(target, FloorTileFall);
        }
    }

    IEnumerator WallReveal(TaskInfo ti, Task? t)
    {
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Build_Wall);
        var color = Color.white;
        int option = tasksManager?.chosenOption ?? 0;
        // An option without a matching roll colour, or a task that did not load, leaves the roll
        // white.
        if (t != null && option >= 0 && option < t.paperRollColors.Count) color = t.paperRollColors[option];
        foreach (var w in ti.wallsWithPaper)
        {
            // Just the plain wall type gets the paper animation; other types in the list are
            // passed over and get no new tiles here.
            if (w.wallType != WallType.Wall) continue;
            w.PutNewTiles();
            foreach (var tf in w.newTiles)
            {
                if (tf == null || !tf.IsAlive) continue;
                RollWallpaper(tf, color);
                // Spaces the starts only. Each roll takes two seconds, so this routine ends while
                // the last pieces are still unrolling.
                yield return Yielders.WaitFor(FloorColumnPause);
            }
        }
        ti.gameObject.SetActive(true);
    }

    void RollWallpaper(TileFields tf, Color color)
    {
        tf.gameObject.SetActive(true);
        if (tf.sprRenderer == null) return;
        var tr = tf.transform;
        float h = tf.SpriteSize.Y, w = tf.SpriteSize.X;
        if (tf.mask != null)
        {
            tf.mask.SetActive(true);
            var mp = tf.mask.transform.position;
            // The mask slides down by the sprite height less a share of its width: for a sprite 1
            // wide and 4 high, about 3.42 times TileFields.Scale.
            tf.mask.transform.DOMoveY(mp.Y - (h - w * 0.57735026f) * TileFields.Scale, 2);
        }
        // Without a roll there is no tween to signal the end, so the clean-up is called directly.
        if (tf.paperRoll == null) { SingleWallPaperAnimationEnded(tf); return; }
        tf.paperRoll.gameObject.SetActive(true);
        tf.paperRoll.sortingOrder = tf.sprRenderer.sortingOrder + 1;
        tf.paperRoll.color = color;
        var roll = tf.paperRoll.transform;
        roll.DOScale(new Vector3(roll.localScale.X, 0.5f, roll.localScale.Z), 2);
        // Finishing and being killed both lead to the clean-up, so an interrupted roll is hidden
        // as well. A second call does no harm, because it only switches objects off.
        roll.DOMoveY(tr.position.Y, 2).OnComplete(() => SingleWallPaperAnimationEnded(tf)).OnKill(() => SingleWallPaperAnimationEnded(tf));
    }

    public void SingleWallPaperAnimationEnded(TileFields tf)
    {
        // The callback can come after the tile's parts were destroyed, hence the checks that they
        // are still alive.
        if (tf.paperRoll != null && tf.paperRoll.IsAlive) tf.paperRoll.gameObject.SetActive(false);
        if (tf.mask != null && SceneObject.Alive(tf.mask)) tf.mask.SetActive(false);
    }

    IEnumerator FurnitureReveal(TaskInfo ti, List<SpriteRenderer> sprites, int every)
    {
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Build_Bar);
        // Everything is hidden before the first sprite appears, so later groups stay out of sight
        // until their turn.
        foreach (var r in sprites) r.gameObject.SetActive(false);
        var orders = new List<int>(sprites.Count);
        int count = 0;
        foreach (var r in sprites)
        {
            var tr = r.transform;
            // Each sprite squashes about its own scale, so a mirrored or resized one keeps its look.
            var s = tr.localScale;
            float y = tr.localPosition.Y;
            orders.Add(r.sortingOrder);
            // A carpet is drawn at this order while it lands; its own orders, saved in the list
            // just above, come back after the hold.
            if (ti.isCarpet) r.sortingOrder = SortingOrderCalculator.sumFactor;
            r.gameObject.SetActive(true);
            // Only fully opaque sprites fade in, because the fade ends at 1 and would make a
            // translucent one solid.
            if (r.color.a == 1)
            {
                r.color = new Color(r.color.r, r.color.g, r.color.b, 0);
                r.DOFade(1, 1);
            }
            // Two yoyo loops take the sprite 3 units up and back to y, one second in all, while
            // the scale sequence runs for 1.2 s.
            tr.DOLocalMoveY(y + 3, 0.5f).SetLoops(2, LoopType.Yoyo);
            TweenEngine.Sequence()
                .Append(tr.DOScale(new Vector3(s.X * 0.95f, s.Y * 1.052f, s.Z), 0.5f))
                .Append(tr.DOScale(new Vector3(s.X * 1.05f, s.Y * 0.95f, s.Z), 0.5f))
                .Append(tr.DOScale(s, 0.2f));
            count++;
            // With groups of 2 and 5 sprites it pauses after the second and the fourth. Zero
            // starts them all at once, and no pause follows the last sprite.
            if (every > 0 && count % every == 0 && count < sprites.Count) yield return Yielders.WaitFor(FloorColumnPause);
        }
        if (ti.isCarpet)
        {
            // The hold equals the scale sequence, 0.5 + 0.5 + 0.2 s, so the raised order lasts
            // until the last sprite is due to settle.
            yield return Yielders.WaitFor(CarpetHold);
            for (int k = 0; k < sprites.Count; k++) if (sprites[k].IsAlive) sprites[k].sortingOrder = orders[k];
        }
        ti.gameObject.SetActive(true);
    }

    // ---- Ziza ----------------------------------------------------------------------------------------

    IEnumerator MainCharacterAnimation(AnimationData a, TaskID? id)
    {
        var ziza = mainCharacter;
        if (ziza == null) yield break;
        switch (a.animationType)
        {
            case AnimationType.Walk:
                var node = WalkTarget(a.endPosition, id);
                // A target that can't be found skips the walk, and the animation ends normally.
                if (node == null) yield break;
                yield return Bounded(ziza.PriorityWalk(navMap, node, false), "Ziza's walk");
                break;
            case AnimationType.Talk:
                yield return Bounded(ziza.PriorityTalk(a.smallText ?? "", a.back), "Ziza's talk");
                break;
            case AnimationType.Conversation:
                yield return Conversation(a, ziza);
                break;
        }
    }

    public Node? WalkTarget(EndPosition end, TaskID? id)
    {
        // The task tile comes from the grid indices stored on the task; outside the shop is a
        // fixed tile of zone 0, and an unlisted value falls back to tile (0, 0) there. The result
        // is null if the map, the task or a free tile is missing.
        switch (end)
        {
            case EndPosition.TaskInteractableTile:
                var ti = TaskHolder(id);
                return ti == null ? null : navMap?.NodeAt(ti.zoneIndex, ti.floorGeneratorIndex, ti.i, ti.j);
            case EndPosition.Entrance: return entranceNode;
            case EndPosition.Random: return RandomFreeNode();
            case EndPosition.OutsideShop: return navMap?.NodeAt(0, 0, 20, 2);
            default: return navMap?.NodeAt(0, 0, 0, 0);
        }
    }

    /// <summary>
    /// Reused between draws to spare an allocation; its contents mean nothing outside
    /// RandomFreeNode.
    /// </summary>
    readonly List<Node> freeNodes = new();

    /// <summary>A uniform draw among the free laid tiles of the open zones; none when every one is taken.</summary>
    public Node? RandomFreeNode()
    {
        freeNodes.Clear();
        var open = ProgressManager.manager?.openZonesIDs;
        if (navMap == null || open == null) return null;
        foreach (int z in open)
        {
            var zone = navMap.Zone(z);
            if (zone == null) continue;
            for (int f = 0; f < zone.floorMaps.Count; f++)
            {
                var fm = zone.floorMaps[f];
                // Floors that are not drawn are left out, so the goal is on a floor that is there.
                if (fm?.nodes == null || !fm.drawn) continue;
                // Tiles already claimed by someone on the way count as taken, just like occupied
                // ones. Collecting all candidates before the draw gives each the same chance,
                // whatever the size of its zone.
                foreach (var row in fm.nodes)
                    foreach (var n in row)
                        if (n?.tileInfo != null && !n.tileInfo.isOccupied && !n.tileInfo.isGoingToBeOccupied) freeNodes.Add(n);
            }
        }
        return freeNodes.Count == 0 ? null : freeNodes[rnd.Next(0, freeNodes.Count)];
    }

    IEnumerator Conversation(AnimationData a, AnimatedCharacter ziza)
    {
        // Zorir is the only second speaker handled; any other value, or a destroyed Zorir, leaves
        // Ziza to act alone.
        var second = a.secondCharacter == ConversationCharacter.Zorir ? zorirCharacter : null;
        if (second != null && !second.IsAlive) second = null;
        ziza.SetCharacterOrientationByEnum(a.mainCharacterOrientation);
        ziza.PlayOnCurrent("Idle01", true);
        if (second != null)
        {
            second.SetCharacterOrientationByEnum(a.secondCharacterOrientation);
            if (ProgressManager.manager?.isZorirInShop == true) second.PlayOnCurrent("Idle", true);
        }
        // Zone -1 means nobody is moved: the characters stay where they are and the camera goes to
        // the pet.
        if (a.zone != -1)
        {
            // Ziza's walk takes precedence: when it is set, secondCharacterWalks is not read and
            // the second character is not moved.
            if (a.mainCharacterWalks)
            {
                // A zone outside the list of prepared positions yields a null target rather than
                // an index error.
                var target = a.zone >= 0 && a.zone < safeZizaPositionsByZone.Count ? safeZizaPositionsByZone[a.zone] : null;
                yield return Bounded(ziza.PriorityWalk(navMap, target, true), "Ziza's walk");
            }
            else
            {
                PutCharacterInSafePositionOfZone(ziza, a.zone);
                if (a.secondCharacterWalks)
                {
                    if (second != null)
                    {
                        var target = a.zone >= 0 && a.zone < safeZorirPositionsByZone.Count ? safeZorirPositionsByZone[a.zone] : null;
                        yield return Bounded(second.PriorityWalk(navMap, target, true), "Zorir's walk");
                    }
                }
                else
                {
                    if (second != null) PutCharacterInSafePositionOfZone(second, a.zone);
                    // Ziza was placed just before, so the current node already gives the new spot.
                    // The pause of one second then comes before the dialog.
                    if (GetPosFromNode(ziza.charPosInfo?.currentNode) is { } p) cameraManager?.MoveCamera(p, 0);
                    yield return Yielders.WaitFor(1);
                }
            }
        }
        else
        {
            var pet = guineaPigCharacter;
            if (pet != null && pet.IsAlive) cameraManager?.MoveCamera(pet.transform.position, 0);
        }
        if (dialogManager != null)
            yield return WaitForPlayer(StartRoutine(dialogManager.MakeDialog(ziza, "", a.dialog, a.hideDialog, null)));
    }

    // ---- scripted scenes -------------------------------------------------------------------------

    public IEnumerator CharacterPriorityWalk(AnimatedCharacter character, Node? node, bool inactiveWhenFinished)
    {
        yield return Bounded(character.PriorityWalk(navMap, node, false), "a priority walk");
        // Runs after a walk that hit the time limit too, so the character is hidden even if it
        // never arrived.
        if (inactiveWhenFinished && character.IsAlive) character.gameObject.SetActive(false);
    }

    public IEnumerator LetterSequence()
    {
        // Cleared before the panel opens; a flag left from an earlier letter would end the wait at
        // once.
        letterClosed = false;
        if (letterPanel == null || !SceneObject.Alive(letterPanel))
        {
            Log.Warning("Cafe: there is no letter panel; the letter is skipped.");
            yield break;
        }
        letterPanel.SetActive(true);
        while (!letterClosed) yield return null;
    }

    public void CloseLetter()
    {
        if (letterPanel != null && SceneObject.Alive(letterPanel)) letterPanel.SetActive(false);
        // Set even when the panel is gone, so a waiting LetterSequence is released in that case as
        // well.
        letterClosed = true;
    }

    public IEnumerator CinemaViewersSequence(bool clientsMustStay)
    {
        // Has to come before the seat count below, which is limited by the number of layers filled
        // here.
        FillCinemaViewersSatLayers();
        mainCharacter?.SetCharacterOrientationByEnum(CharacterOrientation.BackLeft);
        if (zorirCharacter != null && zorirCharacter.IsAlive) zorirCharacter.SetCharacterOrientationByEnum(CharacterOrientation.BackLeft);
        cinemaViewers = new List<AnimatedCharacter>();
        foreach (var p in viewersInitialPositions)
        {
            int seed = rnd.Next(0, 1000);
            // Viewers start on zone 7 tiles, while their seats are looked up in zone 8.
            cinemaViewers.Add(InstantiateClient(seed, GetNodeFromPos(new Vector2(p.X, p.Y), 7)));
        }
        UpdateAllCharactersFloors(tasksManager?.ZoneManager(8));
        allViewersSit = false;
        // The smallest of the three lists decides: 6 viewers with 5 seats and 5 layers gives 5.
        // Viewers beyond that are created but get no seat routine.
        int count = Math.Min(cinemaViewers.Count, Math.Min(viewersSitPositions.Count, cinemaViewersSatLayer.Count));
        var seats = new List<Routine>();
        for (int k = 0; k < count; k++)
        {
            var seat = GetNodeFromPos(new Vector2(viewersSitPositions[k].X, viewersSitPositions[k].Y), 8);
            var v = cinemaViewers[k];
            // The seat routine belongs to the viewer, so destroying it stops the routine with it.
            seats.Add(v.StartRoutine(SingleViewerSequence(v, seat, k == count - 1, clientsMustStay, cinemaViewersSatLayer[k])));
        }
        // Every viewer seated or gone, not only the last in the list.
        float start = Time.time;
        while (true)
        {
            bool any = false;
            // A seat routine keeps running for 12 s after its viewer sits, so running alone does
            // not mean still walking. A viewer holds up the scene only while the routine runs and
            // the viewer is not yet in seated.
            for (int k = 0; k < count; k++) if (seats[k].IsRunning && !seated.Contains(cinemaViewers[k])) any = true;
            if (!any || Time.time - start > OutsideWaitLimit) break;
            yield return null;
        }
        allViewersSit = true;
        seated.Clear();
        yield return Yielders.WaitFor(2);
    }

    /// <summary>
    /// Compares characters by identity, so two of them never count as one.
    /// </summary>
    readonly HashSet<AnimatedCharacter> seated = new(ReferenceEqualityComparer.Instance as IEqualityComparer<AnimatedCharacter>);

    public IEnumerator SingleViewerSequence(AnimatedCharacter ac, Node? sitNode, bool isLastViewer, bool mustStay, int satLayer)
    {
        yield return ac.Walk(navMap, sitNode, false);
        ac.ToIdlePosition(true);
        ac.SetCharacterOrientationByEnum(CharacterOrientation.BackLeft);
        ac.PlayOnCurrent(ac.isWoman ? "Sitting" : "Idle Sit", true);
        // Registered as soon as the viewer sits, which lets the scene go on without waiting for
        // the 12 s stay below.
        seated.Add(ac);
        if (isLastViewer) allViewersSit = true;
        // The sorter is paused before the seat's fixed order is written, so that its updates do
        // not replace that order.
        if (ac.sorter != null) ac.sorter.stopUpdating = true;
        if (ac.sortingGroup != null) ac.sortingGroup.sortingOrder = satLayer;
        var pos = ac.transform.position;
        ac.transform.position = new Vector3(0.46f, -0.48f, pos.Z);
        yield return Yielders.WaitFor(12);
        // Viewers who must stay end here, still seated and with the sorter paused; the others get
        // it back and go on as customers.
        if (mustStay) yield break;
        if (ac.sorter != null) ac.sorter.stopUpdating = false;
        ac.StartRoutine(ac.ClientRandomizedRoutine());
    }

    /// <summary>The bought pet's first appearance.</summary>
    public IEnumerator PurchasedGuineaPigSequence()
    {
        UIPanelManager.manager?.LightenScreen(null);
        if (purchasedGuineaPigCharacter != null && purchasedGuineaPigCharacter.IsAlive) cameraManager?.MoveCamera(purchasedGuineaPigCharacter.transform.position, 0);
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Cobaya);
        yield return Yielders.WaitFor(2);
        var pm = ProgressManager.manager;
        // The flow flag and the UI block are lifted only after the two-second look at the pet, and
        // the UI returns last.
        if (pm != null) pm.liveOpFlowInCourse = false;
        if (UIPanelManager.manager != null) UIPanelManager.manager.metagameUIBlocked = false;
        uiManager?.ShowAllUI();
    }

    /// <summary>The publicist's visit: one at a time, it greets Ziza and then shops like a customer.</summary>
    public IEnumerator PerformPublicistArrival()
    {
        bool man = rnd.Next(0, 2) != 0;
        Log.Info($"Cafe: a publicist visits ({(man ? "man" : "woman")}) with a video offer");
        // An earlier visitor is removed first, which keeps the visits to one at a time.
        if (publicist != null && publicist.IsAlive) DestroyClient(publicist);
        publicist = null;
        var p = CharacterFactory.Create(man ? CharacterFactory.ClientMan : CharacterFactory.ClientWoman, metaGame ?? transform);
        p.isWoman = !man;
        // The publicist's id comes from the customers' counter, so it never collides with one.
        p.id = lastClientID++;
        publicist = p;
        p.InitBalloons();
        var node = firstPublicistPosition;
        // Position, current node and tile are set together, so the visitor's place on the map
        // agrees with where the figure stands. Without a node the position is left alone.
        if (node != null && p.GetPosFromNode(node) is { } pos) p.SetCharacterPosition(pos);
        if (p.charPosInfo != null) { p.charPosInfo.currentNode = node; p.charPosInfo.currentTileFields = node?.tileInfo; }
        Bind(p, 0);
        if (p.sorter != null) p.sorter.id = p.id;
        p.GenerateSkins(rnd.Next(0, 1000), !man);
        p.ToIdlePosition(false);
        p.GenerateFloor();
        p.PlayOnCurrent("Idle01", true);
        p.sorter?.InitCharacterSortingOrder();
        UIPanelManager.manager?.LightenScreen(null);
        yield return Yielders.WaitFor(0.5f);
        if (node != null && GetPosFromNode(node) is { } np) cameraManager?.MoveCamera(np, 0);
        // If the dialog manager or Ziza is missing, the greeting is left out, but the visitor
        // still shops.
        if (dialogManager != null && mainCharacter != null)
            yield return WaitForPlayer(StartRoutine(dialogManager.MakeDialog(mainCharacter, "", man ? publicistZizaDialogMan : publicistZizaDialogWoman, true, null)));
        Log.Info("Cafe: the publicist's greeting ended");
        OfferVideoInBalloon(p);
        // Checked again because the visitor may be destroyed while the player reads the dialog.
        // The routine runs on the visitor itself rather than on this manager.
        if (p.IsAlive) p.StartRoutine(p.ClientRoutine());
    }

    /// <summary>The visitor's balloon shows the offer's reward; a tap on it plays the video.</summary>
    static void OfferVideoInBalloon(AnimatedCharacter visitor)
    {
        var ads = AdsManager.instance;
        // No balloon is built unless a live ads manager has a character offer in course and the
        // visitor still exists.
        if (ads == null || !ads.IsAlive || !visitor.IsAlive || !AdsManager.characterVideoRewardedAdOfferInCourse) return;
        var balloon = RandomRewardPanel.Build(visitor.transform);
        // The figure, not the character's root, stands where the visitor is.
        visitor.offerBalloon = balloon.transform;
        balloon.transform.localPosition = visitor.FigurePosition + RandomRewardPanel.Place;
        // The balloon is placed and registered before the offer is prepared with it.
        ads.balloonCanvasGroup = balloon.gameObject;
        ads.PrepareCharacterVideoRewardedAdOffer(balloon);
    }
}
