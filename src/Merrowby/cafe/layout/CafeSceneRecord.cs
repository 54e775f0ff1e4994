using Merrowby.Platform.Content;

/// <summary>The cafe scene's own authored records: links, entrance, camera, facade and corners.</summary>
public class CafeSceneRecord
{
    public class CameraRecord
    {
        public float zOffset = -10;
        /// <summary>Left, right, top and bottom limit points.</summary>
        public List<float[]> limits = new();
        public float minOrthographicSize = 8;
        public float maxOrthographicSize = 17;
        public float[] startPosition = { 0, 0 };
        public float startSize = 10;
    }

    public List<NeighborRel> neighbors = new();
    public string tileSprite = "";
    public int iEntrance, jEntrance, floorGeneratorIndexEntrance, zoneIndexEntrance;
    public CameraRecord camera = new();
    public List<PropLayout> facade = new();
    /// <summary>Names of zone 1 props hidden at the very first launch.</summary>
    public List<string> corners = new();
    /// <summary>Addresses of zone templates from zone 2 on.</summary>
    public List<string> zonePrefabs = new();

    public const string Path = "Cafe/CafeScene";

    public static CafeSceneRecord? Load() => Resources.Load<CafeSceneRecord>(Path);
}
