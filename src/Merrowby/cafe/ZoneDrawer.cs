using System.Collections;
using Merrowby.Platform.Host;

/// <summary>A zone's floors, strips, columns and windows, drawn a floor or strip at a time, yielding at a frame's end
/// when the frame's start-up budget is spent (or after each one, with the one-step pacing).</summary>
public class ZoneDrawer : Component
{
    public List<FloorGenerator> floors = new();
    public List<WallGenerator> walls = new();
    public List<SceneObject> columns = new();
    public List<SceneObject> windows = new();
    public bool drawInEditor, autoGetGenerators, drawn;

    public IEnumerator Draw()
    {
        yield return Yielders.EndOfFrame;
        gameObject.SetActive(true);
        foreach (var f in floors)
        {
            f.DrawFloorTiles();
            if (StartupPacing.Yield()) yield return Yielders.EndOfFrame;
        }
        foreach (var w in walls)
        {
            w.DrawWallTiles();
            if (StartupPacing.Yield()) yield return Yielders.EndOfFrame;
        }
        foreach (var c in columns) if (SceneObject.Alive(c)) c.SetActive(true);
        foreach (var w in windows) if (SceneObject.Alive(w)) w.SetActive(true);
        yield return Yielders.EndOfFrame;
    }
}
