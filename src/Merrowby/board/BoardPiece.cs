using Merrowby.Platform.Host;

/// <summary>A piece lying on a cell under the tiles (chocolate, tablecloth, sugar, decoration).</summary>
public class BoardPiece : Component
{
    public Square? square;
    public List<string> layersSprite = new();
    public BoardPieceType bpType;
    public SpriteHandle sprRenderer = new();

    public void DestroyLayer()
    {
        if (layersSprite.Count > 0) layersSprite.RemoveAt(0);
        sprRenderer.sprite = layersSprite.Count > 0 ? layersSprite[0] : null;
    }

    public bool HasMoreLayers() => layersSprite.Count > 0;
}
