using System.Numerics;

// How an offer card dresses its inner cards and badges.
public partial class LiveOpArt
{
    /// <summary>The deal contents' count texts; empty keeps the card's own.</summary>
    public string dealFieldsColor = "";
    public string discountOutlineColor = "";
    public string descriptionOutlineColor = "";
    /// <summary>Where each inner card's badge sits on it; zero keeps the card's own corner.</summary>
    public Vector2 discountPosition, discountPosition2;
}
