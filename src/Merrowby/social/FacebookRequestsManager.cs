/// <summary>The Facebook player's life requests: filled by the friends work; empty until then.</summary>
public class FacebookRequestsManager
{
}
