/*
 * Holds the cafe's shared cast, nodes and timers, and runs the life of customers and pedestrians
 * from creation to removal. Start resets the state; Update then creates people once the graph
 * exists, their gate flag is open and their timer has run out, with customers also needing product
 * earnings and room under the limit. New people are listed, placed, bound and dressed before their
 * routine starts. The Destroy methods pass them through Free first, so that tiles and reservations
 * do not outlive them.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;
using Merrowby.Metagame;

/// <summary>
/// The cafe's director: puts the cast on the walk graph from the progress, keeps customers coming while products
/// earn, and creates, places and destroys the people it made.
/// </summary>
public partial class MetagameAnimationManager : Component
{
    public TasksManager? tasksManager;
    public AnimatedCharacter? mainCharacter;
    public AnimatedCharacter? friendCharacter;
    public AnimatedCharacter? zorirCharacter { get => friendCharacter; set => friendCharacter = value; }
    public GuineaPigCharacter? guineaPigCharacter, purchasedGuineaPigCharacter;
    public AnimatedCharacter? player, publicist;
    public Transform? metaGame;
    public ParticleSystem? payPS;
    public MetagameMemoryManager? metagameMemoryManager;
    /// <summary>
    /// Includes the seated cinema viewers, who are listed in cinemaViewers as well, so removing one
    /// means clearing both lists.
    /// </summary>
    public List<AnimatedCharacter> clientsInShop = new();
    public List<AnimatedCharacter> pedestrians = new();
    public List<AnimatedCharacter> cinemaViewers = new();
    public List<int> cinemaViewersSatLayer = new();
    public List<Vector3> viewersSitPositions = new();
    public SceneObject? boxOfficeEmployeeGO, barEmployeeGO;
    public Merrowby.Platform.Skeletal.SkeletonAnimation? boxOfficeEmployeeSpine, barEmployeeSpine;
    public bool clientsCanBeCreated;
    public bool pedestriansCanBeCreated;
    public bool destroyingclient;
    public bool gameLaunched;
    public bool zorirCanIdle;
    public bool purchasedGuineaPigAnimationNeeded;
    public int lastClientID, lastPedestrianID;
    public DateTime timeSinceLastClient, timeSinceLastPedestrian;
    public float timeToCreateClient = 6, timeToCreatePedestrian = 5;
    /// <summary>
    /// Multiplied by the number of open zones in Update: 3 open zones allow 6 customers in the
    /// whole cafe, however they are spread.
    /// </summary>
    public int maxClientsPerZone = 2;
    public System.Random rnd = new(GameRandom.Range(int.MinValue, int.MaxValue));
    /// <summary>The walk graph, built once every open zone is drawn.</summary>
    public NavigationMap? navMap;
    public Node? entranceNode, sidewalkNodeUp, sidewalkNodeDown, sidewalk2NodeUp, sidewalk2NodeDown;
    public Node? firstZizaPosition, firstZorirPosition, firstPublicistPosition, leaveShopPosition;
    public Node? guineaPigZizaPosition, guineaPigZorirPosition, cashierPosition;
    public List<Node?> safeZizaPositionsByZone = new(), safeZorirPositionsByZone = new();
    /// <summary>The pet's authored route points.</summary>
    public List<NodeRef> guineaPigMoveNodes = new();

    public delegate void AnimationEnded();
    public event AnimationEnded? OnAnimationEnded;

    public void RaiseAnimationEnded() => OnAnimationEnded?.Invoke();

    /// <summary>
    /// Sets both timers to now, so the first customer comes after a full timeToCreateClient and not
    /// at once. It also empties the safe lists, so InitNavMapAndCharacters has to run after it.
    /// </summary>
    public override void Start()
    {
        clientsInShop.Clear();
        pedestrians.Clear();
        timeSinceLastClient = Clock.Now;
        timeSinceLastPedestrian = Clock.Now;
        lastClientID = 0;
        lastPedestrianID = 0;
        mainCharacter?.InitBalloons();
        if (mainCharacter?.sorter != null) mainCharacter.sorter.id = -1;
        safeZizaPositionsByZone = new();
        safeZorirPositionsByZone = new();
        metagameMemoryManager ??= GetComponent<MetagameMemoryManager>();
    }

    public void SetCanIdleZorir(bool value)
    {
        zorirCanIdle = value;
        friendCharacter?.SetCanIdle(value);
    }

    // ---- spawning ------------------------------------------------------------------------------

    /// <summary>Seconds since a stored instant; a clock set back counts as none, and the instant is taken anew.</summary>
    double Since(ref DateTime at)
    {
        var now = Clock.Now;
        double s = (now - at).TotalSeconds;
        // If the stored time is 12:00:10 and the clock now says 12:00:00, the difference is -10:
        // the stored time becomes 12:00:00 and 0 is returned. Without this, spawning would wait
        // for the clock to catch up.
        if (s < 0) { at = now; return 0; }
        return s;
    }

    public override void Update()
    {
        // Stands before the progress checks, so pedestrians walk by even when no product earns
        // yet.
        if (pedestriansCanBeCreated && navMap != null && Since(ref timeSinceLastPedestrian) >= timeToCreatePedestrian) CreatePedestrian();
        var pm = ProgressManager.manager;
        if (pm == null || pm.productEarnings.Count == 0 || !clientsCanBeCreated || navMap == null) return;
        if (clientsInShop.Count >= pm.openZonesIDs.Count * maxClientsPerZone) return;
        if (Since(ref timeSinceLastClient) < timeToCreateClient) return;
        // The null node means a random sidewalk start. The routine is started here and not in
        // InstantiateClient, which also makes viewers who must not walk.
        var client = InstantiateClient(1000, null);
        client.StartRoutine(client.ClientRoutine());
    }

    /// <summary>
    /// Callers draw with Next(1, 5), which yields 1 to 4, matching these cases. The result is null
    /// until CreateNavMap has resolved the nodes.
    /// </summary>
    public Node? SidewalkNode(int number) => number switch
    {
        1 => sidewalkNodeUp, 2 => sidewalkNodeDown, 3 => sidewalk2NodeUp, 4 => sidewalk2NodeDown, _ => null,
    };

    public bool IsSidewalkNode(Node n) =>
        ReferenceEquals(n, sidewalkNodeUp) || ReferenceEquals(n, sidewalkNodeDown) || ReferenceEquals(n, sidewalk2NodeUp) || ReferenceEquals(n, sidewalk2NodeDown);

    AnimatedCharacter NewPerson(bool woman) =>
        CharacterFactory.Create(woman ? CharacterFactory.ClientWoman : CharacterFactory.ClientMan, metaGame ?? transform);

    /// <summary>
    /// Call it before InitCharacterSortingOrder, as the callers here do, so that the sorter already
    /// has its zone and manager.
    /// </summary>
    void Bind(AnimatedCharacter c, int zone)
    {
        c.tasksManager = tasksManager;
        c.metagameAnimationManager = this;
        if (c.sorter != null)
        {
            c.sorter.metagameAnimationManager = this;
            c.sorter.currentZone = tasksManager?.ZoneManager(zone);
        }
    }

    void CreatePedestrian()
    {
        bool woman = rnd.Next(0, 2) == 0;
        var p = NewPerson(woman);
        p.id = lastPedestrianID++;
        pedestrians.Add(p);
        timeSinceLastPedestrian = Clock.Now;
        int start = rnd.Next(1, 5);
        var node = SidewalkNode(start);
        if (node != null && p.GetPosFromNode(node) is { } pos) p.SetCharacterPosition(pos);
        if (p.charPosInfo != null) { p.charPosInfo.currentNode = node; p.charPosInfo.currentTileFields = node?.tileInfo; }
        Bind(p, 0);
        if (p.sorter != null) p.sorter.id = p.id;
        p.GenerateSkins(1000, woman);
        p.ToIdlePosition(true);
        p.GenerateFloor();
        p.sorter?.InitCharacterSortingOrder();
        p.StartRoutine(p.PedestrianRoutine(start));
    }

    /// <summary>
    /// Builds a listed, placed and dressed customer but leaves starting a routine to the caller.
    /// Listing it and resetting the timer happen here, so viewers also delay the next customer.
    /// </summary>
    public AnimatedCharacter InstantiateClient(int rndSeed, Node? positionNode)
    {
        bool woman = rnd.Next(0, 2) == 0;
        var c = NewPerson(woman);
        c.isWoman = woman;
        c.id = lastClientID++;
        clientsInShop.Add(c);
        timeSinceLastClient = Clock.Now;
        c.InitBalloons();
        var node = positionNode ?? SidewalkNode(rnd.Next(1, 5));
        if (node != null && c.GetPosFromNode(node) is { } pos) c.SetCharacterPosition(pos);
        if (c.charPosInfo != null) { c.charPosInfo.currentNode = node; c.charPosInfo.currentTileFields = node?.tileInfo; }
        // Reads the node passed in, not the one chosen: a random sidewalk start is bound to zone
        // 0.
        Bind(c, positionNode?.idZone ?? 0);
        if (c.sorter != null) c.sorter.id = c.id;
        c.GenerateSkins(rndSeed, woman);
        c.ToIdlePosition(true);
        c.GenerateFloor();
        c.sorter?.InitCharacterSortingOrder();
        return c;
    }

    /// <summary>Stops what the character does, then frees its tile, its object and its reservation.</summary>
    void Free(AnimatedCharacter c)
    {
        // Its walks release on stopping; what they put back is freed just after.
        c.StopAllRoutines();
        var tile = c.charPosInfo?.currentNode?.tileInfo;
        // Sidewalk nodes are start points shared by many people, and creating someone there does
        // not mark the tile, so leaving one clears nothing.
        if (tile != null && (c.charPosInfo?.currentNode == null || !IsSidewalkNode(c.charPosInfo.currentNode))) tile.isOccupied = false;
        if (c.currentOccupation != null) { c.currentOccupation.isOccupied = false; c.currentOccupation = null; }
        if (c.desiredDestination != null) c.desiredDestination.isGoingToBeOccupied = false;
    }

    /// <summary>
    /// Ignores a call made while another removal is running; the finally block lifts that guard
    /// even if a step throws. Free comes before Destroy because it still reads the character's tile
    /// and reservation. The timer restarts, so a replacement waits the full interval.
    /// </summary>
    public void DestroyClient(AnimatedCharacter? client)
    {
        if (client == null || destroyingclient) return;
        destroyingclient = true;
        try
        {
            Free(client);
            clientsInShop.Remove(client);
            cinemaViewers.Remove(client);
            SceneObject.Destroy(client.gameObject);
            timeSinceLastClient = Clock.Now;
        }
        finally { destroyingclient = false; }
    }

    public void DestroyPedestrian(AnimatedCharacter p)
    {
        // Remove returns false for someone already gone, so a repeated call destroys nothing and
        // only restarts the timer.
        if (pedestrians.Remove(p))
        {
            Free(p);
            SceneObject.Destroy(p.gameObject);
        }
        timeSinceLastPedestrian = Clock.Now;
    }

    public void DestroyAllClients()
    {
        // Runs backwards so that removing an entry does not shift those still to visit. Dead
        // entries are only dropped from the list. The spawn timer is not restarted, unlike in
        // DestroyClient.
        for (int k = clientsInShop.Count - 1; k >= 0; k--)
        {
            var c = clientsInShop[k];
            clientsInShop.RemoveAt(k);
            if (c == null || !c.IsAlive) continue;
            Free(c);
            cinemaViewers.Remove(c);
            SceneObject.Destroy(c.gameObject);
        }
    }

    public void UpdateAllCharactersFloors(ZoneManager? zone)
    {
        // Viewers are reached through this list, so cinemaViewers needs no loop of its own.
        foreach (var c in clientsInShop) c.sorter?.UpdateFloors(zone);
        foreach (var c in pedestrians) c.sorter?.UpdateFloors(zone);
        mainCharacter?.sorter?.UpdateFloors(zone);
        if (friendCharacter != null && ProgressManager.manager?.isZorirInShop == true) friendCharacter.sorter?.UpdateFloors(zone);
    }

    public void EnableCharacterRenderers(AnimatedCharacter c) => SetRenderers(c, true);
    public void DisableCharacterRenderers(AnimatedCharacter c) => SetRenderers(c, false);

    static void SetRenderers(AnimatedCharacter c, bool on)
    {
        if (c.frontRenderer != null) c.frontRenderer.enabled = on;
        if (c.backRenderer != null) c.backRenderer.enabled = on;
        if (c.shadowRenderer != null) c.shadowRenderer.enabled = on;
    }
}
