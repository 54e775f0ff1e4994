/*
 * Puts the cafe's cast on the walk graph and keeps tile occupancy and saved positions in step.
 * InitNavMapAndCharacters resolves the fixed nodes, places the main character, requests Zorir and
 * the pets, adds the dummy, employees and seated viewers the task records call for, and only then
 * lets customers in. The Loaded callbacks receive Zorir and the pets and settle whether they are
 * shown. Ziza and Zorir move through PutCharacterInNode, which frees the old tile, takes the new
 * one and saves the place; a node that cannot be used sends them to a safe node instead.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

/// <summary>The fixed nodes, the start cast and putting Ziza, Zorir and the others on nodes.</summary>
public partial class MetagameAnimationManager
{
    static readonly TaskID dummyTask = new(1, 5), boxOfficeTask = new(7, 21), barTask = new(7, 22), viewersTask = new(8, 14), petShortcutTask = new(4, 7);

    Node? N(NodeRef r) => navMap?.NodeAt(r.zone, r.floor, r.i, r.j);

    /// <summary>
    /// Keeps a graph already set, otherwise takes the tasks manager's; with neither, the fixed
    /// nodes all become null. Run it before placing anyone, since placements read these nodes and
    /// the safe lists.
    /// </summary>
    public void CreateNavMap()
    {
        navMap ??= tasksManager?.navMap;
        sidewalkNodeUp = N(CafeNodes.sidewalkNodeUp);
        sidewalkNodeDown = N(CafeNodes.sidewalkNodeDown);
        // The second sidewalk shares the first one's nodes, so start numbers 3 and 4 in
        // SidewalkNode lead where 1 and 2 do.
        sidewalk2NodeUp = sidewalkNodeUp;
        sidewalk2NodeDown = sidewalkNodeDown;
        firstZizaPosition = N(CafeNodes.firstZizaPosition);
        firstZorirPosition = N(CafeNodes.firstZorirPosition);
        firstPublicistPosition = N(CafeNodes.firstPublicistPosition);
        leaveShopPosition = N(CafeNodes.leaveShopPosition);
        guineaPigZizaPosition = N(CafeNodes.guineaPigZizaPosition);
        guineaPigZorirPosition = N(CafeNodes.guineaPigZorirPosition);
        cashierPosition = N(CafeNodes.cashierPosition);
        safeZizaPositionsByZone = new();
        safeZorirPositionsByZone = new();
        var open = ProgressManager.manager?.openZonesIDs;
        if (open != null) foreach (int z in open) AddSafeNodesOfZone(z);
    }

    public void AddSafeNodesOfZone(int zone)
    {
        var open = ProgressManager.manager?.openZonesIDs;
        if (open == null || !open.Contains(zone) || zone < 0 || zone >= CafeNodes.Safe.Length) return;
        // Indexed by zone id, so adding a zone again (or out of order) puts its nodes in the same slot.
        SetAt(safeZizaPositionsByZone, zone, N(CafeNodes.Safe[zone].ziza));
        SetAt(safeZorirPositionsByZone, zone, N(CafeNodes.Safe[zone].zorir));
    }

    /// <summary>
    /// Pads with null up to the index: on an empty list, index 3 gives four slots, 0 to 2 null and
    /// 3 holding the node. A null slot thus means the zone has no safe node.
    /// </summary>
    static void SetAt(List<Node?> list, int index, Node? node)
    {
        while (list.Count <= index) list.Add(null);
        list[index] = node;
    }

    /// <summary>Builds what the progress says stands in the cafe: Ziza, Zorir and the pet, the dummy, the viewers.</summary>
    public void InitNavMapAndCharacters()
    {
        CreateNavMap();
        var pm = ProgressManager.manager;
        if (mainCharacter != null)
        {
            Bind(mainCharacter, 0);
            // Customers and pedestrians count their ids up from 0, so -1 matches none of them.
            if (mainCharacter.sorter != null) mainCharacter.sorter.id = -1;
            mainCharacter.GenerateFloor();
            mainCharacter.sorter?.InitCharacterSortingOrder();
            if (gameLaunched) PutCharacterInProgressNode(mainCharacter);
            else PutCharacterInFirstPosition(mainCharacter);
        }
        if (metagameMemoryManager != null)
        {
            // Emptied so a second run does not double the route. Nodes without a tile are skipped,
            // so points and guineaPigMoveNodes need not match index for index.
            metagameMemoryManager.guineaPigMovePoints.Clear();
            foreach (var r in guineaPigMoveNodes)
                if (GetPosFromIJ(r.i, r.j, r.floor, r.zone) is { } p) metagameMemoryManager.guineaPigMovePoints.Add(p);
            // Level 100 is the first that loads them. Both load even when out of the shop; their
            // callbacks then leave them hidden.
            if (pm != null && pm.currentLevel > 99)
            {
                metagameMemoryManager.LoadZorir(ZorirLoaded);
                metagameMemoryManager.LoadGuineaPig(GuineaPigLoaded);
            }
            if (BoughtPetOffer()?.IsPurchased() == true)
            {
                // Cleared before the load because the callback reads it: a pet bought earlier
                // should appear without PurchasedGuineaPigSequence.
                purchasedGuineaPigAnimationNeeded = false;
                metagameMemoryManager.LoadPurchasedGuineaPig(PurchasedGuineaPigLoaded);
            }
        }
        if (Executed(1, dummyTask)) CreateRandomizedPlayerDummy();
        if (Executed(7, boxOfficeTask)) ActivateBoxOfficeEmployee();
        if (Executed(7, barTask)) ActivateBarEmployee();
        if (Executed(8, viewersTask, pending: true)) CreateSatViewers();
        // Opens the customer gate in Update last, once the start nodes are resolved.
        clientsCanBeCreated = true;
    }

    /// <summary>The welcome offer that brings the bought pet; a missing or mis-typed record only costs the pet.</summary>
    static OfferLiveOp? BoughtPetOffer()
    {
        var op = LiveOpsLocator.GetLiveOpByName(ConstantStrings.NiceToMeetYouOfferLiveOpName);
        if (op is OfferLiveOp offer) return offer;
        if (op == null) Log.Once("cafe.boughtPetOffer", LogLevel.Info, $"Cafe: no live event {ConstantStrings.NiceToMeetYouOfferLiveOpName}; no bought pet.");
        else Log.Error($"Cafe: the live event {ConstantStrings.NiceToMeetYouOfferLiveOpName} is a {op.GetLiveOpType()}, not an offer; no bought pet.");
        return null;
    }

    /// <summary>
    /// Searches pendingTasksByZone when pending is set, otherwise prerequisitesIDsByZone. The zone
    /// key and the id's own zone and number must all match; a zone without an entry, or no progress
    /// at all, gives false.
    /// </summary>
    static bool Executed(int zone, TaskID id, bool pending = false)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return false;
        if (pending)
        {
            if (!pm.pendingTasksByZone.TryGetValue(zone, out var tasks)) return false;
            foreach (var t in tasks) if (t != null && t.id != null && t.id.zone == id.zone && t.id.nTask == id.nTask) return true;
            return false;
        }
        if (!pm.prerequisitesIDsByZone.TryGetValue(zone, out var list)) return false;
        foreach (var t in list) if (t.zone == id.zone && t.nTask == id.nTask) return true;
        return false;
    }

    /// <summary>
    /// Registers and binds Zorir even when out of the shop, so later calls find the character, but
    /// shows and places it only if the progress has it there. An object without an
    /// AnimatedCharacter is ignored.
    /// </summary>
    public void ZorirLoaded(SceneObject? o)
    {
        var z = o?.GetComponent<AnimatedCharacter>();
        if (z == null) return;
        o!.SetActive(false);
        friendCharacter = z;
        Bind(z, 0);
        z.InitBalloons();
        if (ProgressManager.manager?.isZorirInShop != true) return;
        o.SetActive(true);
        z.GenerateFloor();
        z.sorter?.InitCharacterSortingOrder();
        PutCharacterInProgressNode(z);
        // SetCanIdleZorir may have been called before the character was loaded, when it could only
        // store the flag; it is applied here.
        if (zorirCanIdle) z.SetCanIdle(true);
    }

    public void GuineaPigLoaded(SceneObject? o)
    {
        var pig = o?.GetComponent<GuineaPigCharacter>();
        if (pig == null) return;
        o!.SetActive(false);
        guineaPigCharacter = pig;
        if (ProgressManager.manager?.isPiggyInShop != true) return;
        o.SetActive(true);
        pig.SetSkin();
        pig.StartGuineaPig();
    }

    public void PurchasedGuineaPigLoaded(SceneObject? o)
    {
        var pig = o?.GetComponent<GuineaPigCharacter>();
        if (pig == null) return;
        o!.SetActive(true);
        purchasedGuineaPigCharacter = pig;
        pig.StartGuineaPig();
        if (purchasedGuineaPigAnimationNeeded)
        {
            purchasedGuineaPigAnimationNeeded = false;
            StartRoutine(PurchasedGuineaPigSequence());
        }
    }

    public void CreateRandomizedPlayerDummy()
    {
        bool man = rnd.Next(0, 2) != 0;
        if (player != null && player.IsAlive)
        {
            // Must come before the cashier tile is taken below: the old dummy was put on that same
            // tile, and freeing it later would clear the new one's mark.
            Free(player);
            SceneObject.Destroy(player.gameObject);
        }
        var p = CharacterFactory.Create(man ? CharacterFactory.PlayerMan : CharacterFactory.PlayerWoman, metaGame ?? transform);
        p.isWoman = !man;
        player = p;
        p.gameObject.AddComponent<OnClickChangeAppearance>();
        var node = cashierPosition;
        if (p.charPosInfo != null) { p.charPosInfo.currentNode = node; p.charPosInfo.currentTileFields = node?.tileInfo; }
        if (node?.tileInfo != null) node.tileInfo.isOccupied = true;
        if (p.GetPosFromNode(node) is { } pos) p.SetCharacterPosition(pos);
        Bind(p, 1);
        p.GenerateSkins(1000, !man);
        p.ToIdlePosition(false);
        p.GenerateFloor();
        p.sorter?.InitCharacterSortingOrder();
        AnimatedCharacter.Play(p.characterSpineFront, "Idle01", true);
    }

    public void ActivateBoxOfficeEmployee() => ShowEmployee(boxOfficeEmployeeGO, boxOfficeEmployeeSpine);
    public void ActivateBarEmployee() => ShowEmployee(barEmployeeGO, barEmployeeSpine);

    static void ShowEmployee(SceneObject? o, Merrowby.Platform.Skeletal.SkeletonAnimation? spine)
    {
        if (o == null || !o.IsAlive) { Log.Error("Cafe: zone 7 carries no employee to show."); return; }
        o.SetActive(true);
        AnimatedCharacter.Play(spine, "Idle_1", true);
    }

    /// <summary>
    /// One sorting order per viewer, read by index in CreateSatViewers. The limit of four viewers
    /// there rests on this length, so change both together.
    /// </summary>
    public void FillCinemaViewersSatLayers() => cinemaViewersSatLayer = new List<int> { 6050, 5950, 6400, 6650 };

    /// <summary>
    /// Makes one viewer per authored seat, at most four: 2 seats give 2, 6 seats give 4. They come
    /// from InstantiateClient, so they also sit in clientsInShop, count towards the customer limit
    /// and go with DestroyAllClients. No ClientRoutine is started for them.
    /// </summary>
    public void CreateSatViewers()
    {
        FillCinemaViewersSatLayers();
        cinemaViewers = new();
        int n = Math.Min(4, viewersSitPositions.Count);
        for (int k = 0; k < n; k++)
        {
            int seed = rnd.Next(0, 1000);
            // When no tile of zone 8 holds the seat, the null node makes InstantiateClient fall
            // back to a sidewalk node and zone 0.
            var node = GetNodeFromPos(new Vector2(viewersSitPositions[k].X, viewersSitPositions[k].Y), 8);
            cinemaViewers.Add(InstantiateClient(seed, node));
        }
        for (int k = 0; k < cinemaViewers.Count; k++)
        {
            var v = cinemaViewers[k];
            v.ToIdlePosition(false);
            v.SetCharacterOrientationByEnum(CharacterOrientation.BackLeft);
            v.PlayOnCurrent(v.isWoman ? "Sitting" : "Idle Sit", true);
            if (v.sorter != null) v.sorter.stopUpdating = true;
            if (v.sortingGroup != null) v.sortingGroup.sortingOrder = cinemaViewersSatLayer[k];
            var p = v.transform.position;
            v.transform.position = new Vector3(0.46f, -0.48f, p.Z);
        }
    }

    public Vector3? GetPosFromNode(Node? node) =>
        node == null ? null : tasksManager?.ZoneManager(node.idZone)?.Floor(node.idFloor)?.Tile(node.row, node.col)?.Position;

    /// <summary>
    /// Mind the order: row, column, floor, zone, whereas NodeAt takes zone and floor first. All are
    /// ints, so a mix-up still compiles.
    /// </summary>
    public Vector3? GetPosFromIJ(int i, int j, int k, int z) => tasksManager?.ZoneManager(z)?.Floor(k)?.Tile(i, j)?.Position;

    /// <summary>
    /// Takes the floor's first tile as the size of them all. A 0.5 by 0.25 sprite at the default
    /// scale of 4 gives 2 by 1; a floor without tiles gives zero.
    /// </summary>
    public Vector2 GetNodeSize(int k, int z)
    {
        var tile = tasksManager?.ZoneManager(z)?.Floor(k)?.tiles.FirstOrDefault();
        float s = ProgressManager.manager?.scaleFactor ?? 4f;
        return (tile?.SpriteSize ?? Vector2.Zero) * s;
    }

    /// <summary>
    /// Finds the tile whose box, centred on its position, holds the point; with a size of 2 by 1, a
    /// tile at (10, 5) covers X 9 to 11 and Y 4.5 to 5.5. Edges count as inside and the first hit
    /// wins, in order of floor, row and column. Only task floors are searched.
    /// </summary>
    public Node? GetNodeFromPos(Vector2 position, int z)
    {
        var zm = tasksManager?.ZoneManager(z);
        if (zm == null) return null;
        for (int k = 0; k < zm.Floors.Count; k++)
        {
            var fg = zm.Floors[k];
            if (!fg.isFloorOfTask) continue;
            var s = GetNodeSize(k, z);
            for (int i = 0; i < fg.dim1; i++)
                for (int j = 0; j < fg.dim2; j++)
                {
                    if (GetPosFromIJ(i, j, k, z) is not { } p) continue;
                    if (MathF.Abs(p.X - position.X) <= s.X / 2 && MathF.Abs(p.Y - position.Y) <= s.Y / 2) return navMap?.NodeAt(z, k, i, j);
                }
        }
        return null;
    }

    // ---- placement -----------------------------------------------------------------------------

    bool IsMain(AnimatedCharacter c) => c == mainCharacter || c.isZiza;

    /// <summary>
    /// Stops the character, then moves it if the node's zone is open and its tile is free or force
    /// is set. force overrides occupancy only: a forced node in a closed zone 3 still ends at the
    /// safe node of zone 1. That fallback calls back here with force set, so an occupied safe tile
    /// cannot send it round again.
    /// </summary>
    public void PutCharacterInNode(AnimatedCharacter? character, Node? node, bool force)
    {
        if (character == null) return;
        character.StopAllRoutines();
        var pm = ProgressManager.manager;
        if (character.isZorir)
        {
            if (pm?.isZorirInShop != true) return;
            character.PlayOnCurrent("Idle", true);
        }
        else character.PlayOnCurrent("Idle01", true);
        bool open = node != null && (pm == null || pm.openZonesIDs.Contains(node.idZone));
        if (node != null && open && (force || node.tileInfo == null || !node.tileInfo.isOccupied))
        {
            var cur = character.charPosInfo?.currentNode?.tileInfo;
            // Released only if it differs from the target, since clearing the same tile would also
            // wipe a reservation on it.
            if (cur != null && !ReferenceEquals(cur, node.tileInfo)) { cur.isOccupied = false; cur.isGoingToBeOccupied = false; }
            if (character.desiredDestination != null) character.desiredDestination.isGoingToBeOccupied = false;
            if (GetPosFromNode(node) is { } p) character.SetCharacterPosition(p);
            if (character.charPosInfo != null) { character.charPosInfo.currentNode = node; character.charPosInfo.currentTileFields = node.tileInfo; }
            if (node.tileInfo != null) node.tileInfo.isOccupied = true;
            character.GenerateFloor();
            character.sorter?.UpdateZone(tasksManager?.ZoneManager(node.idZone));
            StartAndSaveCharacter(character);
        }
        else PutCharacterInSafePositionOfZone(character, 1);
    }

    /// <summary>
    /// Needs currentNode already updated, because that is what it saves. A fallback to a safe node
    /// is saved too and replaces the earlier place. Characters other than the main one and the
    /// registered Zorir are neither started nor saved.
    /// </summary>
    public void StartAndSaveCharacter(AnimatedCharacter c)
    {
        var n = c.charPosInfo?.currentNode;
        var pm = ProgressManager.manager;
        if (IsMain(c))
        {
            c.StartZiza();
            if (n != null) pm?.SaveMainCharacterPosition(n.row, n.col, n.idFloor, n.idZone);
        }
        else if (c.isZorir && c == friendCharacter)
        {
            c.StartZorir();
            if (n != null) pm?.SaveZorirCharacterPosition(n.row, n.col, n.idFloor, n.idZone);
        }
    }

    public void PutCharacterInNodeOfTask(AnimatedCharacter c, TaskInfo ti) =>
        PutCharacterInNode(c, navMap?.NodeAt(ti.zoneIndex, ti.floorGeneratorIndex, ti.i, ti.j), true);

    /// <summary>The safe node of a zone; zone 1's when that zone is closed. A missing safe node leaves the character where it is.</summary>
    public void PutCharacterInSafePositionOfZone(AnimatedCharacter c, int zone)
    {
        // Only Ziza and Zorir have safe lists; anyone else stays put, with routines already
        // stopped if PutCharacterInNode sent them here.
        List<Node?>? list = IsMain(c) ? safeZizaPositionsByZone : c.isZorir ? safeZorirPositionsByZone : null;
        if (list == null) return;
        var open = ProgressManager.manager?.openZonesIDs;
        int k = open != null && open.Contains(zone) ? zone : 1;
        var node = k >= 0 && k < list.Count ? list[k] : null;
        if (node == null)
        {
            Log.Error($"Cafe: no safe node of zone {k} for {c.name}; it stays where it is.");
            return;
        }
        PutCharacterInNode(c, node, true);
    }

    public void PutCharacterInFirstPosition(AnimatedCharacter c)
    {
        if (IsMain(c)) PutCharacterInNode(c, firstZizaPosition, false);
        else if (c.isZorir) PutCharacterInNode(c, firstZorirPosition, false);
    }

    public void PutCharacterInGuineaPigPosition(AnimatedCharacter c)
    {
        if (IsMain(c)) { c.SetCharacterOrientationByEnum(CharacterOrientation.FrontRight); PutCharacterInNode(c, guineaPigZizaPosition, true); }
        else if (c.isZorir) { c.SetCharacterOrientationByEnum(CharacterOrientation.FrontLeft); PutCharacterInNode(c, guineaPigZorirPosition, true); }
    }

    /// <summary>
    /// Restores the place StartAndSaveCharacter stored. It is not forced, so an occupied tile or
    /// closed zone leads to the safe node, as an invalid save does.
    /// </summary>
    public void PutCharacterInProgressNode(AnimatedCharacter? c)
    {
        var pm = ProgressManager.manager;
        if (c == null || pm == null) return;
        int z, f, i, j;
        if (IsMain(c)) { z = pm.zoneIndexMainCharacter; f = pm.floorGeneratorIndexMainCharacter; i = pm.iMainCharacter; j = pm.jMainCharacter; }
        else if (c.isZorir) { z = pm.zoneIndexZorirCharacter; f = pm.floorGeneratorIndexZorirCharacter; i = pm.iZorirCharacter; j = pm.jZorirCharacter; }
        else return;
        if (IsValidNode(z, f, i, j)) PutCharacterInNode(c, navMap!.NodeAt(z, f, i, j), false);
        else PutCharacterInSafePositionOfZone(c, 1);
    }

    public void PutCharactersInProgressNodes()
    {
        // The main character goes first: if both were saved on one tile, it takes the tile and
        // Zorir, unforced, goes to a safe node.
        PutCharacterInProgressNode(mainCharacter);
        if (friendCharacter != null && ProgressManager.manager?.isZorirInShop == true) PutCharacterInProgressNode(friendCharacter);
    }

    /// <summary>A saved node that exists on a drawn floor; all zeros means nothing was saved.</summary>
    public bool IsValidNode(int z, int f, int i, int j)
    {
        // Row 0, column 0 on floor 0 of zone 0 can therefore not be restored, while column 1 there
        // goes on to the graph checks.
        if (z == 0 && f == 0 && i == 0 && j == 0) return false;
        var fm = navMap?.Zone(z)?.Floor(f);
        if (fm == null || !fm.drawn) return false;
        return navMap!.NodeAt(z, f, i, j) != null;
    }
}
