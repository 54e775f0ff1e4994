/*
 * Measures one engine step while a fixed load of tweens runs. Setup gives each object one of eight
 * tween shapes, all looping without end so that the load stays the same in every measured frame,
 * and then runs the engine in before Frame is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

namespace Merrowby.Bench;

/// <summary>One headless frame with a board's worth of running tweens of every common shape. The target is zero bytes per frame.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private HeadlessHost host = null!;
    private readonly float[] values = new float[64];

    [Params(500)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(seed: 1);
        TweenEngine.SetTweensCapacity(500, 125);
        // The shapes are dealt out in turn: of 500 objects, shapes 0 to 3 get 63 each and shapes 4
        // to 7 get 62.
        for (int i = 0; i < Tweens; i++)
        {
            var t = new SceneObject($"piece{i}").transform;
            // Places repeat after 12 x 9 = 108 objects, so object 108 stands on object 0.
            t.position = new Vector3(i % 12, i / 12 % 9, 0);
            switch (i % 8)
            {
                case 0: t.DOMove(t.position + Vector3.UnitY, 0.4f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DOScale(1.2f, 0.3f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.DOLocalRotate(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1); break;
                case 3: t.DOPunchScale(new Vector3(0.1f, 0.1f, 0), 0.5f, 2, 1f).SetLoops(-1); break;
                case 4: t.DOLocalJump(t.localPosition + Vector3.UnitX, 0.5f, 1, 0.6f).SetLoops(-1, LoopType.Yoyo); break;
                case 5: t.DOShakePosition(0.5f, 0.05f, 20, 10f, false, false).SetLoops(-1); break;
                case 6:
                {
                    // Declared inside the case so that each pair of lambdas captures its own slot.
                    // Objects 6 and 70 both get slot 6, so some tweens write the same value.
                    int slot = i % values.Length;
                    TweenEngine.To(() => values[slot], v => values[slot] = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
                    break;
                }
                default:
                {
                    var seq = TweenEngine.Sequence()
                        .Append(t.DOMoveX(t.position.X + 0.5f, 0.25f))
                        .Join(t.DOScale(0.9f, 0.25f))
                        .Append(t.DOScale(1f, 0.25f))
                        .AppendCallback(() => { });
                    seq.SetLoops(-1);
                    break;
                }
            }
        }
        // Starting costs are spent here, outside the measurement.
        host.Step(120);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
