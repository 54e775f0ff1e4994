/*
 * Sets the sprite's order when it awakes; after a move, Sort must be called again.
 */
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>Sorts its sprite once by the height of a target.</summary>
public class SortingLayerIsoObject : Component
{
    public Transform? target;
    /// <summary>
    /// Added to the computed order: at height 2 the result is 9800 + 1 = 9801.
    /// </summary>
    public int targetOffset = 1;
    public SpriteRenderer? sprRenderer;

    public override void Awake() => Sort();

    public void Sort()
    {
        sprRenderer ??= GetComponent<SpriteRenderer>();
        target ??= transform;
        if (sprRenderer != null) sprRenderer.sortingOrder = SortingOrderCalculator.GetSortingOrder(target.position.Y) + targetOffset;
    }
}
