/// <summary>One sprite of a task object or empty-zone element; without a position it stands on its footprint.</summary>
public class TaskSpriteLayout
{
    public string name = "";
    public string sprite = "";
    public float[]? position;
    public bool mirrored;
    public int? order;
    public FootprintLayout? grid;
}
