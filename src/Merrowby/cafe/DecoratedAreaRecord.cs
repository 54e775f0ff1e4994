using Merrowby.Platform.Content;

/// <summary>The exterior's authored slots: the slot kind and where the camera looks at it.</summary>
public class DecoratedAreaRecord
{
    public const string Resource = "Cafe/DecoratedArea";

    public List<DecoratedSlotRecord> slots = new();

    public static DecoratedAreaRecord? Load() => Resources.Load<DecoratedAreaRecord>(Resource);
}

public class DecoratedSlotRecord
{
    public DecoratedObjectType decoratedObjectType;
    public float[] cameraPosition = { 0, 0 };
}
