using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Level;

// The hint display: the hinted pieces glow and the piece to move nudges a twentieth of a cell toward its swap,
// twice, then rests; 2.5 s a cycle until stopped.
public partial class AI
{
    private Tile? nudged;
    private int nudgedGeneration;
    private Vector3 nudgeRest, nudgeDir;
    private float nudgeClock;

    public bool IsShowingTip => nudged != null || (glowAnimation?.IsGlowing ?? false);

    public void ShowTip() => ShowTip_Internal(lastTipSaved, lastTipItem, lastDirection);

    public void ShowTipTutorial(List<Tile> tilesInTip, Tile? tipTile, Vector3 tipDirection) => ShowTip_Internal(tilesInTip, tipTile, tipDirection);

    public void ShowTip_Internal(List<Tile> tip, Tile? mainTile, Vector3 direction)
    {
        // A second hint never stacks on the first, nor records a nudged position as the rest.
        StopShowTip();
        glowAnimation ??= IsAttached ? GetComponent<GlowEffectAnimation>() : null;
        foreach (var tile in tip)
        {
            if (tile == null || tile.recycled) continue;
            glowAnimation?.PerformGlowEffect(tile, 0.25f, 1.5f, true);
            if (tile != mainTile) continue;
            float len = direction.Length();
            nudgeDir = len <= 1e-5f ? Vector3.Zero : direction / len;
            nudged = tile;
            nudgedGeneration = tile.generation;
            nudgeRest = tile.Pos;
            nudgeClock = 0f;
        }
    }

    public void StopShowTip()
    {
        if (nudged != null)
        {
            if (!nudged.recycled && nudged.generation == nudgedGeneration) nudged.Pos = nudgeRest;
            nudged = null;
        }
        glowAnimation?.StopGlowEffect();
    }

    private bool IsAttached => IsAlive;

    public override void Update() => TickTip(LevelManager.Instance is { gameIsPaused: true } ? 0f : Time.deltaTime);

    internal void TickTip(float dt)
    {
        if (nudged == null) return;
        if (nudged.recycled || nudged.generation != nudgedGeneration) { nudged = null; return; }
        nudgeClock += dt;
        float cell = Level?.squareWidth ?? 1f;
        nudged.Pos = nudgeRest + nudgeDir * (0.05f * cell * GlowEffectAnimation.Pulse(nudgeClock, 0.25f, 1.5f));
    }
}
