using Merrowby.Platform.Host;

/// <summary>Shows the signed-in account's id in a label (the settings panel's user-id line).</summary>
public class FirebaseIDGetter : Component
{
}
