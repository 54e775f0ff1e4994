using Merrowby.Platform.Host;

/// <summary>The provider hub: owns the three providers, the login panel and the automatic reconnection.</summary>
public class SocialSignIn : Component
{
    public static SocialSignIn? instance;

    public ISocialSignIn? facebookSignIn, appleSignIn, googleSignIn;
    public ConnectedSignInServices connectedServices = ConnectedSignInServices.Shared;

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
        connectedServices.Initialize();
    }

    public virtual bool IsInitialized() => true;
}
