/// <summary>A node written as (zone, floor, i, j).</summary>
public readonly record struct NodeRef(int zone, int floor, int i, int j)
{
    public override string ToString() => $"({zone},{floor},{i},{j})";
}

/// <summary>The cafe's hard-coded nodes, in one table: what the director places characters on.</summary>
public static class CafeNodes
{
    public static readonly NodeRef sidewalkNodeUp = new(0, 3, 0, 0);
    public static readonly NodeRef sidewalkNodeDown = new(0, 4, 0, 0);
    public static readonly NodeRef firstZizaPosition = new(0, 2, 3, 15);
    public static readonly NodeRef firstZorirPosition = new(0, 2, 3, 15);
    public static readonly NodeRef firstPublicistPosition = new(0, 2, 3, 15);
    public static readonly NodeRef leaveShopPosition = new(0, 3, 0, 0);
    public static readonly NodeRef guineaPigZizaPosition = new(0, 16, 3, 3);
    public static readonly NodeRef guineaPigZorirPosition = new(0, 16, 5, 6);
    public static readonly NodeRef cashierPosition = new(1, 0, 1, 1);
    public static readonly NodeRef OutsideShop = new(0, 0, 20, 2);

    /// <summary>Fixed nodes by name (the entrance is authored in the scene record).</summary>
    public static readonly (string name, NodeRef node)[] Fixed =
    {
        ("sidewalkNodeUp", sidewalkNodeUp), ("sidewalkNodeDown", sidewalkNodeDown),
        ("sidewalk2NodeUp", sidewalkNodeUp), ("sidewalk2NodeDown", sidewalkNodeDown),
        ("firstZizaPosition", firstZizaPosition), ("firstZorirPosition", firstZorirPosition),
        ("firstPublicistPosition", firstPublicistPosition), ("leaveShopPosition", leaveShopPosition),
        ("guineaPigZizaPosition", guineaPigZizaPosition), ("guineaPigZorirPosition", guineaPigZorirPosition),
        ("cashierPosition", cashierPosition), ("OutsideShop", OutsideShop),
    };

    /// <summary>Safe nodes of zones 0-8: Ziza's, then Zorir's.</summary>
    public static readonly (NodeRef ziza, NodeRef zorir)[] Safe =
    {
        (new(0, 2, 3, 15), new(0, 2, 2, 15)),
        (new(1, 0, 2, 7), new(1, 0, 2, 8)),
        (new(2, 0, 1, 7), new(2, 0, 2, 7)),
        (new(3, 1, 1, 3), new(3, 1, 2, 3)),
        (new(4, 4, 3, 10), new(4, 4, 3, 9)),
        (new(5, 0, 3, 7), new(5, 0, 4, 7)),
        (new(6, 1, 2, 7), new(6, 1, 3, 8)),
        (new(7, 0, 4, 4), new(7, 0, 5, 5)),
        (new(8, 0, 8, 5), new(8, 0, 10, 6)),
    };

    /// <summary>The party's nodes, all on floor 4 of zone 4.</summary>
    public static readonly NodeRef[] Party =
    {
        new(4, 4, 4, 15), new(4, 4, 5, 16), new(4, 4, 1, 0), new(4, 4, 2, 1), new(4, 4, 9, 5), new(4, 4, 10, 6),
        new(4, 4, 9, 13), new(4, 4, 13, 12), new(4, 4, 7, 21), new(4, 4, 12, 23), new(4, 4, 14, 19), new(4, 4, 7, 13),
    };

    /// <summary>Every hard-coded node that must stand on a tile of an authored zone.</summary>
    public static IEnumerable<(string name, NodeRef node)> All()
    {
        foreach (var f in Fixed) yield return f;
        for (int z = 0; z < Safe.Length; z++)
        {
            yield return ($"safe node of Ziza in zone {z}", Safe[z].ziza);
            yield return ($"safe node of Zorir in zone {z}", Safe[z].zorir);
        }
        for (int k = 0; k < Party.Length; k++) yield return ($"party node {k}", Party[k]);
    }
}
