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
            if (!typeof(Delegate).IsAssignableFrom(f.FieldType) || f.GetValue(null) is not Delegate d) continue;
            Delegate? kept = null;
            foreach (var h in d.GetInvocationList())
            {
                if (h.Target is Component c && !c.IsAlive) { removed++; continue; }
                kept = Delegate.Combine(kept, h);
            }
            f.SetValue(null, kept);
        }
        if (removed > 0) Log.Warning($"Restart: {removed} handlers of destroyed objects were still subscribed");
        return removed;
    }
}
