using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Ui;

/// <summary>Puts canvases into the engine's draw list, after the world.</summary>
internal static class RenderHook
{
    public static void Add(Engine e, IDrawSource s) => RenderWorld.Of(e).List.AddSource(s);
    public static void Remove(Engine e, IDrawSource s) => RenderWorld.Of(e).List.RemoveSource(s);
}
