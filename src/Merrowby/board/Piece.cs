using Newtonsoft.Json;

/// <summary>The rule record every tile and blocker carries: what may be done to it.</summary>
[Serializable]
public class Piece
{
    [JsonIgnore] private Square? _square;
    private bool _canSwap = true;
    private bool _canFall = true;
    private bool _canBeDestroyed = true;
    private List<TriggerType> _triggersAffectContact = new();

    public Piece() { }

    public Piece(bool canSwap, bool canFall, bool canBeDestroyed, params TriggerType[] triggersAffectContact)
    {
        _canSwap = canSwap;
        _canFall = canFall;
        _canBeDestroyed = canBeDestroyed;
        _triggersAffectContact = new List<TriggerType>(triggersAffectContact);
    }

    [JsonIgnore] public Square? square { get => _square; set => _square = value; }
    public bool canSwap { get => _canSwap; set => _canSwap = value; }
    public bool canFall { get => _canFall; set => _canFall = value; }
    public bool canBeDestroyed { get => _canBeDestroyed; set => _canBeDestroyed = value; }
    public List<TriggerType> triggersAffectContact { get => _triggersAffectContact; set => _triggersAffectContact = value; }

    /// <summary>Takes a template's rules into this record in place, so a pooled piece needs no new one.</summary>
    public void CopyFrom(Piece rules)
    {
        _canSwap = rules._canSwap;
        _canFall = rules._canFall;
        _canBeDestroyed = rules._canBeDestroyed;
        _triggersAffectContact.Clear();
        _triggersAffectContact.AddRange(rules._triggersAffectContact);
        _square = null;
    }

    /// <summary>Templates share their record; every instance gets its own copy.</summary>
    public Piece Clone() => new(_canSwap, _canFall, _canBeDestroyed, _triggersAffectContact.ToArray());
}

/// <summary>One layer of a tile or a blocker, top layer first in the owner's list.</summary>
[Serializable]
public class LayerInfo
{
    public string? sprite;
    public string? shadowSprite;
    public HowDestroyed howDestroyed;

    public LayerInfo() { }
    public LayerInfo(string? sprite, HowDestroyed howDestroyed) { this.sprite = sprite; this.howDestroyed = howDestroyed; }
}
