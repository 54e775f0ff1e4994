namespace Merrowby.Tests.Core;

public class DesignedNamespacesTests
{
    /// <summary>Classes the design places in a namespace; everything else stays global.</summary>
    public static TheoryData<string, string> Placed => new()
    {
        { "AI", "Merrowby.Level" },
        { "EffectsManager", "Merrowby.Level" },
        { "AnimatedCharacter", "Merrowby.Metagame" },
        { "TasksManager", "Merrowby.Metagame" },
        { "CollectAnimationData", "Merrowby.Animation" },
        { "SignInServicesNamesMapping", "Merrowby.Social.Util" },
        { "GUIEventsManager", "Merrowby.Events" },
        { "CanvasLayerAndOrderSetter", "Merrowby.UI" },
        { "AnchoredPosAdapter", "Merrowby.UI" },
    };

    /// <summary>A partial file that forgot the namespace compiles into a second class of the same name,
    /// so the check is that exactly one top-level type has the name, and it is in its namespace.</summary>
    [Theory]
    [MemberData(nameof(Placed))]
    public void A_designed_class_lives_in_its_namespace_and_nowhere_else(string name, string ns)
    {
        var found = typeof(ProgressManager).Assembly.GetTypes()
            .Where(t => !t.IsNested && t.Name == name)
            .Select(t => t.Namespace ?? "(global)")
            .ToList();
        Assert.Equal(new[] { ns }, found);
    }
}
