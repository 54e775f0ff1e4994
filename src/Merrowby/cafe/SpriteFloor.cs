/// <summary>A horizontal ground segment of an object or a wall piece: characters below it are drawn in front.</summary>
public class SpriteFloor
{
    public float x;
    public float y;
    public float width;
    public string name = "";

    public SpriteFloor() { }
    public SpriteFloor(float x, float y, float width, string name) { this.x = x; this.y = y; this.width = width; this.name = name; }
}
