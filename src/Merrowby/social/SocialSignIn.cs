using Merrowby.Platform.Host;

/// <summary>A sign-in provider's information, passed with sign-in and sign-out.</summary>
public interface ISocialSignInInfo
{
    string ProviderName { get; }
}

/// <summary>The sign-in providers. None exists on the desktop yet, so initialisation completes at once.</summary>
public class SocialSignIn : Component
{
    public static SocialSignIn? instance;

    public ConnectedSignInServices? connectedServices;
    bool initialized;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public virtual void Initialize()
    {
        connectedServices = new ConnectedSignInServices();
        initialized = true;
    }

    public virtual bool IsInitialized() => initialized;
}
