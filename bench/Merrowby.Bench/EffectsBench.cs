using Merrowby.Platform;
using Merrowby.Level;

namespace Merrowby.Bench;

/// <summary>Level frames on the 12x9 board in a line-clear cascade with about twenty board effects live: the
/// cascade's own piece bursts plus line streams, bombs and bee marks kept topped up.</summary>
public static class EffectsBench
{
    private const int Target = 20;

    private static void TopUp(LevelManager lm, int frame)
    {
        var fx = EffectsManager.Instance;
        if (fx.particlesAlive.Count >= Target) return;
        var cell = lm.GetSquare(frame % lm.maxCols, (frame / lm.maxCols) % lm.maxRows, false);
        if (cell == null || !cell.exists) return;
        switch (frame % 4)
        {
            case 0: fx.VHBombEffect(cell, (frame & 4) == 0); break;
            case 1: fx.BombEffect(cell); break;
            case 2: fx.BeeTargetEffect(cell, 1f); break;
            default: if (cell.tile != null) fx.ParticleTileEffect(cell.tile, cell.tile.color); break;
        }
    }

    private static FrameStats Measure(int frames, double warmSeconds, out double meanLive)
    {
        var host = LevelFrameBench.Start();
        var lm = LevelManager.Instance!;
        int f = 0;
        void Frame() { LevelFrameBench.Stir(lm, f); TopUp(lm, f); f++; host.Step(); }
        FrameStats.WarmUp(warmSeconds, Frame);
        host = LevelFrameBench.Start();
        lm = LevelManager.Instance!;
        f = 0;
        // Long enough for every pool (pieces, effects, tweens) to reach its size for this run.
        for (int i = 0; i < 600; i++) Frame();
        var stats = new FrameStats();
        long live = 0;
        for (int i = 0; i < frames; i++)
        {
            stats.Time(Frame);
            live += EffectsManager.Instance.particlesAlive.Count;
        }
        LevelFrameBench.StillPlaying("effects cascade");
        meanLive = live / (double)frames;
        if (meanLive < Target / 2)
            throw new InvalidOperationException($"only {meanLive:0.0} effects live on average: not the load to measure");
        return stats;
    }

    public static int RunQuick(double warmSeconds = 3)
    {
        var stats = Measure(1800, warmSeconds, out var live);
        Log.Info($"level 12x9 cascade with {live:0.0} effects live on average: {stats}");
        return 0;
    }
}
