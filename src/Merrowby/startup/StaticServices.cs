using Merrowby;
using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>The static services' state that one run of the game leaves behind.</summary>
public static class StaticServices
{
    public static void ResetForRestart()
    {
        LiveOpsLocator.Clear();
        AssetLoader.Reset();
        RemoteConfigManager.Reset();
        Content.Reset();
        BoostersManager.selected.Clear();
        PruneDeadHandlers(typeof(EventsManager));
        PruneDeadHandlers(typeof(SocialEventsManager));
    }

    /// <summary>Removes from a static hub every handler whose component has been destroyed.</summary>
    public static int PruneDeadHandlers(Type hub)
    {
        int removed = 0;
        foreach (var f in hub.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic))
        {
            // Each event keeps its handlers in a slot of the current world.
            if (f.GetValue(null) is not IEngineSlot slot || !typeof(Delegate).IsAssignableFrom(slot.ValueType) || slot.Boxed is not Delegate d) continue;
            Delegate? kept = null;
            foreach (var h in d.GetInvocationList())
            {
                if (h.Target is Component c && !c.IsAlive) { removed++; continue; }
                kept = Delegate.Combine(kept, h);
            }
            slot.Boxed = kept;
        }
        if (removed > 0) Log.Warning($"Restart: {removed} handlers of destroyed objects were still subscribed");
        return removed;
    }
}
