using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Tests.Ui;

namespace Merrowby.Tests.Story;

/// <summary>The shared panels, a cafe canvas to load scene panels on and a story director, for the phone and pick scenes.</summary>
internal sealed class SceneWorld : IDisposable
{
    public readonly PanelWorld Panels = new();
    public readonly StoryManager Story;
    public readonly CanvasMemoryManager Canvas;
    public readonly List<string> Ended = new();

    public SceneWorld()
    {
        // A test may have left a broken builder under a scene panel's address.
        Merrowby.Platform.Content.Templates.Register(SmartphoneAccessor.Address, SmartphoneAccessor.Build);
        Merrowby.Platform.Content.Templates.Register(ChoosePiggyPanelAccessor.Address, ChoosePiggyPanelAccessor.Build);
        var canvas = new SceneObject("CafeCanvas");
        global::Ui.Canvas(canvas, 10);
        Canvas = canvas.AddComponent<CanvasMemoryManager>();
        Story = new SceneObject("StoryManager").AddComponent<StoryManager>();
        Story.canvasMemoryManager = Canvas;
        Story.OnRingEnded += () => Ended.Add("ring");
        Story.OnCallEnded += () => Ended.Add("call");
        Story.OnPiggyChosen += () => Ended.Add("piggy");
        Story.OnOpenZoneReminderEnded += () => Ended.Add("reminder");
    }

    public StartupWorld World => Panels.World;
    public void Step(int frames = 1) => Panels.Step(frames);
    public void Seconds(float s) => Panels.Seconds(s);

    public void Dispose() => Panels.Dispose();
}
