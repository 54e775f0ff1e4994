// An offer's own keys: the festive decoration's switch and the weekend rotation.
public partial class LiveOpInfo
{
    public string playerPrefDecorationActivated = "";
    public string playerPrefLastPackOffered = "";
    public string playerPrefDateTimeOfLastPackOffer = "";
    /// <summary>Two deals side by side instead of one.</summary>
    public bool isDouble;
}
