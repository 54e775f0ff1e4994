using Merrowby.Platform.Host;

/// <summary>Hands the request manager out once the friends list arrived and the cafe is loaded, in either order.</summary>
public class FacebookDataInitializer : Component
{
    public static FacebookDataInitializer? instance;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
