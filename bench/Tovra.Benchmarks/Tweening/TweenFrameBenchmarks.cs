using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Tweening;

namespace Tovra.Benchmarks.Tweening;

/// <summary>
/// 10,000 running tweens (floats, vectors, rotations and colours, a quarter each, looping for ever)
/// advanced once: the tween manager's walk alone, and a whole engine frame around it. A steady frame
/// must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private const int Tweens = 10_000;
    private EngineLoop loop = null!;
    private Targets targets = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        loop = EngineLoop.Current;
        targets = new Targets(Tweens / 4);
        for (var i = 0; i < Tweens / 4; i++)
        {
            var slot = i;
            var eases = Enum.GetValues<Ease>();
            var ease = eases[i % eases.Length];
            Tovra.Tweening.Tweens.To(() => targets.Floats[slot], v => targets.Floats[slot] = v, 10f, 1f + (slot % 7)).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
            Tovra.Tweening.Tweens.To(() => targets.Vectors[slot], v => targets.Vectors[slot] = v, new Vector3(1f, 2f, 3f), 2f).SetEase(ease).SetLoops(-1, LoopType.Restart);
            Tovra.Tweening.Tweens.To(() => targets.Rotations[slot], v => targets.Rotations[slot] = v, new Vector3(0f, 170f, 20f), 1.5f).SetLoops(-1, LoopType.Yoyo);
            Tovra.Tweening.Tweens.To(() => targets.Colors[slot], v => targets.Colors[slot] = v, Color.red, 3f).SetEase(ease).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
        loop.Step(0.016f, 10);
        if (Tovra.Tweening.Tweens.ActiveCount != Tweens)
        {
            throw new InvalidOperationException("The tweens did not all start.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark(Baseline = true)]
    public void TweenManagerWalk() => TweenManager.Instance.FrameUpdate();

    [Benchmark]
    public void EngineFrameWithTweens() => loop.Step(0.016f);

    private sealed class Targets(int count)
    {
        public readonly float[] Floats = new float[count];
        public readonly Vector3[] Vectors = new Vector3[count];
        public readonly Quaternion[] Rotations = Enumerable.Repeat(Quaternion.identity, count).ToArray();
        public readonly Color[] Colors = Enumerable.Repeat(Color.white, count).ToArray();
    }
}
