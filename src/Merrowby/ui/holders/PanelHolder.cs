using Merrowby.Platform.Host;

/// <summary>
/// The widget references of a panel template, set by its builder. Readers copy what they need right after the
/// instance arrives; a list they keep is the holder's own list, so emptying it here empties theirs.
/// </summary>
public abstract class PanelHolder : Component
{
    /// <summary>Empties every list of the holder; the widgets themselves are left alone.</summary>
    public abstract void ClearLists();

    public override void OnDestroy() => ClearLists();
}
