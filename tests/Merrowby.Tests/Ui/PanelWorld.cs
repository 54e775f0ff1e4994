/*
 * Boots a StartupWorld whose dialogs the test drives itself, makes its engine current and only
 * then builds the shared canvas on it. Tests add panels, advance frames through it and dispose it
 * to end the world.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Ui;

/// <summary>A headless engine with the shared canvas and a few plain panels on it.</summary>
internal sealed class PanelWorld : IDisposable
{
    // Panel tests drive every dialog themselves.
    public readonly StartupWorld World = new() { PassDialogs = false };
    public readonly UIPanelManager Ui;

    public PanelWorld()
    {
        World.Engine.MakeCurrent();
        Ui = SharedCanvasBuilder.Build();
    }

    public RectTransform Panel(string name, Color? tint = null)
    {
        var img = global::Ui.Image(name, Ui.transform, Vector2.Zero, new Vector2(400, 300), tint ?? Color.white, "rounded");
        var b = global::Ui.Button(name + "Button", img.transform, Vector2.Zero, new Vector2(200, 80), Color.white, "Common/Close");
        _ = b;
        // The panel starts hidden, so a test has to open it before it counts as shown.
        img.gameObject.SetActive(false);
        return img.rectTransform;
    }

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>
    /// Rounds up to whole frames at 60 a second: 0.25 gives 15, 0.27 gives 17.
    /// </summary>
    public void Seconds(float s) => World.Step((int)MathF.Ceiling(s * 60f));

    public void Escape()
    {
        World.Engine.Input.SetKey(KeyCode.Escape, true);
        World.Step();
        World.Engine.Input.SetKey(KeyCode.Escape, false);
        World.Step();
    }

    public void Dispose() => World.Dispose();
}
