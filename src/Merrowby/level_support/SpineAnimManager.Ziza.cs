using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>Ziza's three figures on the level screens. The panels place them; a figure not placed yet is skipped.</summary>
public partial class SpineAnimManager
{
    /// <summary>How far she steps left when the level panel opens over the lost level, in UI units.</summary>
    public const float StepLeft = 120f;
    private const float FigureScale = 62f;

    public ZizaLosingAnimation? zizaLosingNoMovesPanel, zizaLosingExitPanel;
    public ZizaWinningAnimation? zizaVictory;

    /// <summary>Puts the out-of-moves figure (with its thought bubble) beside that panel and the cheering one beside the result screen.</summary>
    public void PlaceZizaFigures(Transform noMoreMovesPanel, Transform winPanel)
    {
        if (!Live) return;
        if (zizaLosingNoMovesPanel == null || !zizaLosingNoMovesPanel.IsAlive)
        {
            zizaLosingNoMovesPanel = ZizaFigures.Create<ZizaLosingAnimation>("ZizaLosingNoMoves", noMoreMovesPanel, new Vector2(-600, -120), FigureScale, ZizaFigures.Losing);
            zizaLosingNoMovesPanel.thinkBubble = ZizaFigures.ThoughtBubble(zizaLosingNoMovesPanel.transform, FigureScale);
        }
        if (zizaVictory == null || !zizaVictory.IsAlive)
            zizaVictory = ZizaFigures.Create<ZizaWinningAnimation>("ZizaVictory", winPanel, new Vector2(-600, -80), FigureScale, ZizaFigures.Victory);
    }

    /// <summary>Puts the sighing figure beside the exit panel.</summary>
    public void PlaceZizaExitFigure(Transform exitPanel, Vector2 at)
    {
        if (!Live || zizaLosingExitPanel is { IsAlive: true }) return;
        zizaLosingExitPanel = ZizaFigures.Create<ZizaLosingAnimation>("ZizaLosingExit", exitPanel, at, FigureScale, ZizaFigures.Losing, ZizaFigures.SighSkin);
    }

    public void ActivateZizaLosingNoMovesPanel() => Alive(zizaLosingNoMovesPanel)?.Show();

    /// <summary>Nothing when the figure is not shown; else it disappears, or without animation hides at once.</summary>
    public void DeactivateZizaLosingNoMovesPanel(bool withAnimation)
    {
        var f = Alive(zizaLosingNoMovesPanel);
        if (f == null || !f.shown) return;
        if (withAnimation) f.Disappear(ZizaFigures.NoMovesDisappear);
        else f.Hide();
    }

    public void MoveZizaLosingToLeft() => Alive(zizaLosingNoMovesPanel)?.MoveALittleLeft(StepLeft);

    public void ActivateZizaLosingExitPanel() => Alive(zizaLosingExitPanel)?.Show();

    public void DeactivateZizaLosingExitPanel()
    {
        var f = Alive(zizaLosingExitPanel);
        if (f != null && f.shown) f.Disappear(ZizaFigures.ExitDisappear);
    }

    /// <summary>Shows the cheering figure from time scale 1; her idle then loops at half speed.</summary>
    public void ActivateZizaVictory() => Alive(zizaVictory)?.Show(idleTimeScale: 0.5f);

    public void DeactivateZizaVictory()
    {
        var f = Alive(zizaVictory);
        if (f != null && f.shown) f.Disappear(ZizaFigures.VictoryDisappears);
    }

    private static T? Alive<T>(T? figure) where T : ZizaFigure => figure != null && figure.IsAlive ? figure : null;
}
