using System.Numerics;
using Merrowby.Platform.Host;
using Newtonsoft.Json;

/// <summary>The kind of piece a goal counts. Stored fields are written directly by the level file, so
/// a document states `_tType` itself; only code setting the properties gets the side effects.</summary>
[Serializable]
[JsonObject(MemberSerialization.OptIn)]
public struct TypeInfo
{
    [JsonProperty] private ObstacleType _oType;
    [JsonProperty] private TileType _tType;
    [JsonProperty] private TileColor _tColor;
    [JsonProperty] private TriggerType _triggerType;
    [JsonProperty] private bool _isBlocker;
    [JsonProperty] private BlockerType _bType;
    [JsonProperty] private bool _isObject;
    [JsonProperty] private ObjectType _objectType;
    [JsonProperty] private bool _isDrop;

    public ObstacleType oType { readonly get => _oType; set { _oType = value; _tType = TileType.OBSTACLE; } }
    public TileType tType { readonly get => _tType; set => _tType = value; }

    // Umbrellas keep their colour and stay obstacles.
    public TileColor tColor { readonly get => _tColor; set { _tColor = value; if (_tType != TileType.OBSTACLE) _tType = TileType.NORMAL; } }
    public TriggerType triggerType { readonly get => _triggerType; set { _triggerType = value; _tType = TileType.TRIGGER; } }
    public readonly bool isBlocker => _isBlocker;
    public BlockerType bType { readonly get => _bType; set { _bType = value; _isBlocker = true; } }
    public readonly bool isObject => _isObject;
    public ObjectType objectType { readonly get => _objectType; set { _objectType = value; _isObject = true; } }
    public bool isDrop { set { _isDrop = value; if (value) _tType = TileType.DROP; } }
    internal readonly bool isDropStored => _isDrop;

    /// <summary>The member name the goal's text and analytics use for this piece kind.</summary>
    public readonly string PieceName()
    {
        if (_isObject) return _objectType.ToString();
        if (_isBlocker) return _bType.ToString();
        return _tType switch
        {
            TileType.TRIGGER => _triggerType.ToString(),
            TileType.OBSTACLE => _oType.ToString(),
            TileType.NORMAL => _tColor.ToString(),
            _ => "",
        };
    }
}

/// <summary>One goal of a level and its count.</summary>
[Serializable]
[JsonObject(MemberSerialization.OptIn)]
public class WinningCondition
{
    [JsonProperty] public GoalType goal;
    [JsonProperty] private int _num;
    private int _numForProgress;
    [JsonProperty] public TypeInfo pieceType;
    private bool _isCompleted;
    private int _pending;

    public WinningCondition() { }

    /// <summary>A fresh goal for a new attempt: same target, nothing done, no screen links.</summary>
    public WinningCondition(WinningCondition source)
    {
        goal = source.goal;
        _num = source._num;
        _numForProgress = source._numForProgress;
        pieceType = source.pieceType;
        _pending = source._num;
        _isCompleted = false;
    }

    public int num { get => _num; set { _num = value; _pending = value; } }
    public int numForProgress { get => _numForProgress; set => _numForProgress = value; }
    public bool isCompleted => _isCompleted;
    public int pending => _pending;

    public Vector3 spriteUIPosition { get; set; }
    public object? spriteUI { get; set; }
    public SceneObject? tickUI { get; set; }
    public SceneObject? textUI { get; set; }
    public bool tilesMoving { get; set; }
    public int numTilesMoving { get; set; }

    [System.Runtime.Serialization.OnDeserialized]
    private void OnRead(System.Runtime.Serialization.StreamingContext _) => _pending = _num;

    public void UpdateWC(int n)
    {
        _pending -= n;
        if (_pending <= 0)
        {
            _pending = 0;
            _isCompleted = true;
        }
    }

    /// <summary>Spreading obstacles give back what was cleared; a completed goal stays completed.</summary>
    public void AddBack(int n)
    {
        if (_isCompleted || n <= 0) return;
        _pending += n;
    }

    public override string ToString() => "WinningCondition: " + goal + " " + _num + " " + pieceType.PieceName();
}
