/// <summary>A single authored sprite of a zone: column, window, border piece or dressing.</summary>
public class PropLayout
{
    public string name = "";
    public string sprite = "";
    public float[] position = { 0, 0 };
    public bool mirrored;
    /// <summary>Fixed order; without it the prop sorts by its height.</summary>
    public int? order;
    public int orderOffset;
    public float[]? color;
}
