// The roadmap's ladder: how many steps, and where the end of a completed ladder's window is kept.
public partial class LiveOpInfo
{
    /// <summary>Steps of the ladder, each a deal of offer type Roadmap1 to Roadmap4.</summary>
    public int nLevels;
    /// <summary>The end of the window in which the ladder was completed; the ladder stays complete until then.</summary>
    public string playerPrefRoadmapCompletedEnd = "";
}
