using Merrowby.Platform.Host;

internal static class BoardObjects
{
    /// <summary>True when the component sits on a live scene object (not a detached model object).</summary>
    internal static bool IsAttached(Component c) => c.IsAlive;

    /// <summary>Destroys the component's scene object when it has one; detached model objects just drop out.</summary>
    internal static void Destroy(Component c)
    {
        if (c.IsAlive) SceneObject.Destroy(c.gameObject);
    }
}
