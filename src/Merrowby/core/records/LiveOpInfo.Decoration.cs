// A decoration event's own fields: its decorations, its gifts and what a won level pays.
public partial class LiveOpInfo
{
    public int levelTokens, hardLevelTokens, superHardLevelTokens;
    public List<DecorationReward> rewards = new();
    /// <summary>The token's name in analytics ("petal").</summary>
    public string tokenName = "";
    public string analyticPrefix = "";
    public int numberOfDecorations;
    public string tokenSprite = "";
    /// <summary>The event's decorations, one per slot. Kept on the record rather than the art, so the cafe can lay
    /// a decoration bought in an event without reading that event's panel art.</summary>
    public DecorationInfo decorationInfo = new();
}
