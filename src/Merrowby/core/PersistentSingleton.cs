using Merrowby.Platform.Host;



/// <summary>The one-instance rule of the persistent managers: the first copy stays for the whole run, a later one removes itself.</summary>
internal static class PersistentSingleton
{
    /// <summary>Claims the slot for this copy and keeps it across scene loads; false when another live copy already holds it.</summary>
    public static bool Claim<T>(T self, ref T? slot) where T : Component
    {
        if (slot != null && slot != self && slot.IsAlive)
        {
            SceneObject.Destroy(self.gameObject);
            return false;
        }
        slot = self;
        SceneObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
