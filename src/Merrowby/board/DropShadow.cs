using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>
/// A piece's shadow, drawn by one child sprite made on first use and shown or hidden with the component.
/// </summary>
public class DropShadow : Component
{
    /// <summary>Builds the shadow's object under the piece; a plain sprite one step behind the piece when unset.</summary>
    public Func<Transform, SpriteRenderer>? shadowPrefab;
    public SpriteRenderer? shadowGameobject;

    public void SetShadow(string shadowSprite)
    {
        if (shadowGameobject == null || !shadowGameobject.IsAlive)
            shadowGameobject = (shadowPrefab ?? DefaultShadow)(transform);
        shadowGameobject.spriteName = shadowSprite;
        shadowGameobject.gameObject.SetActive(true);
    }

    public void DisableShadow()
    {
        if (shadowGameobject != null && shadowGameobject.IsAlive) shadowGameobject.gameObject.SetActive(false);
    }

    public override void OnEnable() => Show(true);
    public override void OnDisable() => Show(false);

    void Show(bool on)
    {
        if (shadowGameobject != null && shadowGameobject.IsAlive) shadowGameobject.gameObject.SetActive(on);
    }

    static SpriteRenderer DefaultShadow(Transform piece)
    {
        var o = new SceneObject("Shadow", piece);
        var r = o.AddComponent<SpriteRenderer>();
        var own = piece.gameObject.GetComponent<SpriteRenderer>();
        r.sortingLayerName = own?.sortingLayerName ?? r.sortingLayerName;
        r.sortingOrder = (own?.sortingOrder ?? 0) - 1;
        return r;
    }
}
