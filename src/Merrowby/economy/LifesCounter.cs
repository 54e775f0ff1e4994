using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

/// <summary>
/// The lives countdown. Regeneration arrives with the economy; until then lives only change where the
/// game changes them.
/// </summary>
public class LifesCounter : Component
{
    public virtual void UpdateLifes(bool shouldRemoveLifes) { }

    /// <summary>An open lives card follows the lives: an empty card turns to refilling when the first life is back.</summary>
    public override void Update()
    {
        var ui = UIPanelManager.manager;
        if (ui != null && ui.IsLifesPanelOpened()) ui.FollowLifesOnCard();
    }
    public virtual void StartLifesCounter() { }

    /// <summary>The time until the next life, when a life is on its way; the status bar shows it as it is.</summary>
    public virtual bool TryGetTimeToNextLife(out TimeSpan left)
    {
        left = default;
        return false;
    }
}
