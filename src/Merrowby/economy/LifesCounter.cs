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
    public virtual void StartLifesCounter() { }
}
