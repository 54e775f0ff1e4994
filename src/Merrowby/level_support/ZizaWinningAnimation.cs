/// <summary>Ziza cheering after a win. The skip-celebration text is the level's to show, when its celebration starts.</summary>
public class ZizaWinningAnimation : ZizaFigure
{
}
