using Merrowby.Platform.Content;
using Merrowby.Tests.Play;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Frames;

/// <summary>Frames of a scene standing still make no garbage: bytes allocated are counted, never time.</summary>
public class RestAllocationTests
{
    private const int Frames = 600;

    private static long BytesOver(int frames, Action step)
    {
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total;
    }

    private static long LevelAtRest(int level, int frames)
    {
        // Earlier tests may leave other content or managers behind; these levels are the shipped ones.
        GameStatics.Reset();
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        using var h = new PlayHarness(level);
        Assert.True(h.host.StepUntil(h.Calm, 1200), $"level {level} never came to rest");
        // Past the first hint and the first pass of every idle path, so what is counted is steady play.
        h.host.Step(600);
        return BytesOver(frames, () => h.host.Step());
    }

    [Fact]
    public void Level_12_at_rest_allocates_nothing_over_600_frames()
    {
        Assert.Equal(0, LevelAtRest(12, Frames));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void Every_starter_level_at_rest_allocates_nothing(int level)
    {
        Assert.Equal(0, LevelAtRest(level, 300));
    }

    [Fact]
    public void The_title_and_the_cafe_at_rest_allocate_nothing()
    {
        using var w = new StartupWorld();
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        w.Step(300);
        Assert.Equal(0, BytesOver(Frames, () => w.Step()));

        w.Tap(w.FindButton("PlayButton"));
        var cafe = w.Cafe!;
        Assert.True(w.StepUntil(() => cafe.sequenceEnded), "the cafe's sequence never ended");
        w.Step(300);
        Assert.Equal(0, BytesOver(Frames, () => w.Step()));
    }
}
