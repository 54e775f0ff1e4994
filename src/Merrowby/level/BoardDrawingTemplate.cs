using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>One authored piece of the board's drawing (frame, shadow, tablecloth or honey): its sprite, where it
/// sits relative to the point it is placed at, and its drawing order.</summary>
public sealed class BoardDrawingTemplate
{
    public required string name;
    public required string sprite;
    public Vector3 offset;
    public int sortingOrder;

    public override string ToString() => name;
}

/// <summary>A drawn copy of a template: where it was put and, in a scene, the object that shows it.</summary>
public sealed class DrawnBoardPiece
{
    public BoardDrawingTemplate template = null!;
    /// <summary>The point it was placed at (a cell's local position, or a corner of it), without the template's offset.</summary>
    public Vector3 placedAt;
    public SceneObject? obj;

    public string name => template.name;
}
