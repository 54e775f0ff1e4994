using Merrowby.Platform.Host;

/// <summary>An event button's place in its column: the column closes up whenever a button goes away or comes back, however it was hidden.</summary>
public sealed class LiveOpButtonSlot : Component
{
    public override void OnEnable() => LiveOpsLocator.LayoutButtons();
    public override void OnDisable() => LiveOpsLocator.LayoutButtons();
}
