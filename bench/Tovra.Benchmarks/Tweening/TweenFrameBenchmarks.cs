/*
 * Compares the tween manager with a hand-written loop over equivalent tweens. Setup creates both
 * sets side by side with matching ranges, durations, eases and loop modes, and each set writes to
 * its own arrays in Targets. It then steps the engine, which starts the managed tweens and leaves
 * the Time deltas that HandWrittenLoop reads. The hand loop and the manager walk do not step the
 * engine themselves; only EngineFrameWithTweens does.
 */
using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Tweening;

namespace Tovra.Benchmarks.Tweening;

/// <summary>
/// Running tweens (floats, vectors, rotations and colours, a quarter each, looping for ever) advanced once: a
/// hand-written loop doing the same maths and setter calls, the tween manager's walk, and a whole engine frame
/// around it. A steady frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private EngineLoop loop = null!;
    private Targets targets = null!;
    private HandTween<float>[] handFloats = [];
    private HandTween<Vector3>[] handVectors = [];
    private HandTween<Quaternion>[] handRotations = [];
    private HandTween<Color>[] handColors = [];

    [Params(1_000, 10_000, 100_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        loop = EngineLoop.Current;
        // Tweens must be divisible by 4. A value of 1,002 would give quarters of 250, so 1,000
        // tweens, and the count check below would throw.
        var quarter = Tweens / 4;
        targets = new Targets(quarter);
        handFloats = new HandTween<float>[quarter];
        handVectors = new HandTween<Vector3>[quarter];
        handRotations = new HandTween<Quaternion>[quarter];
        handColors = new HandTween<Color>[quarter];
        var eases = Enum.GetValues<Ease>();
        var spin = Quaternion.Euler(new Vector3(0f, 170f, 20f));
        for (var i = 0; i < quarter; i++)
        {
            // The lambdas need their own copy of the index. A for loop has a single i for all
            // passes, so capturing it would leave every lambda indexing with quarter, one past the
            // end.
            var slot = i;
            var ease = eases[i % eases.Length];
            // Durations run from 1 to 7 seconds by slot, so the float tweens do not all turn round
            // in the same frame. Endless loops keep the number of running tweens constant.
            Tovra.Tweening.Tweens.To(() => targets.Floats[slot], v => targets.Floats[slot] = v, 10f, 1f + (slot % 7)).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
            Tovra.Tweening.Tweens.To(() => targets.Vectors[slot], v => targets.Vectors[slot] = v, new Vector3(1f, 2f, 3f), 2f).SetEase(ease).SetLoops(-1, LoopType.Restart);
            // No ease is set here, which is why the matching hand tween uses DefaultEase. Its end
            // value, spin, is built from the same angles.
            Tovra.Tweening.Tweens.To(() => targets.Rotations[slot], v => targets.Rotations[slot] = v, new Vector3(0f, 170f, 20f), 1.5f).SetLoops(-1, LoopType.Yoyo);
            // The colour tweens are the ones given SetUpdate(true), and the hand loop ages its
            // colours by the unscaled delta to match.
            Tovra.Tweening.Tweens.To(() => targets.Colors[slot], v => targets.Colors[slot] = v, Color.red, 3f).SetEase(ease).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            handFloats[i] = new(v => targets.HandFloats[slot] = v, 0f, 10f, 1f + (slot % 7), ease, yoyo: true);
            handVectors[i] = new(v => targets.HandVectors[slot] = v, Vector3.zero, new Vector3(1f, 2f, 3f), 2f, ease, yoyo: false);
            handRotations[i] = new(v => targets.HandRotations[slot] = v, Quaternion.identity, spin, 1.5f, Tovra.Tweening.Tweens.DefaultEase, yoyo: true);
            handColors[i] = new(v => targets.HandColors[slot] = v, Color.white, Color.red, 3f, ease, yoyo: true);
        }
        // Has to come before the count check, and before any benchmark reads the Time deltas.
        loop.Step(0.016f, 10);
        if (Tovra.Tweening.Tweens.ActiveCount != Tweens)
        {
            throw new InvalidOperationException("The tweens did not all start.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    /// <summary>
    /// The same eases, interpolations and setter calls written out over plain arrays, with the tweens' rule that
    /// progress 0 and 1 write the start and end values exactly.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        var scaled = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        for (var i = 0; i < handFloats.Length; i++)
        {
            // HandTween is a mutable struct, so the ref is essential: Advance on a copy would lose
            // the new elapsed time and the tween would never progress.
            ref var tween = ref handFloats[i];
            var factor = tween.Advance(scaled);
            // The unclamped form lets a factor outside 0 to 1 carry the value past its start or
            // end instead of cutting it off.
            tween.Setter(factor == 0f ? tween.Start : factor == 1f ? tween.End : Mathf.LerpUnclamped(tween.Start, tween.End, factor));
        }
        for (var i = 0; i < handVectors.Length; i++)
        {
            ref var tween = ref handVectors[i];
            var factor = tween.Advance(scaled);
            tween.Setter(factor == 0f ? tween.Start : factor == 1f ? tween.End : Vector3.LerpUnclamped(tween.Start, tween.End, factor));
        }
        for (var i = 0; i < handRotations.Length; i++)
        {
            ref var tween = ref handRotations[i];
            var factor = tween.Advance(scaled);
            tween.Setter(factor == 0f ? tween.Start : factor == 1f ? tween.End : Quaternion.SlerpUnclamped(tween.Start, tween.End, factor));
        }
        for (var i = 0; i < handColors.Length; i++)
        {
            ref var tween = ref handColors[i];
            var factor = tween.Advance(unscaled);
            tween.Setter(factor == 0f ? tween.Start : factor == 1f ? tween.End : Color.LerpUnclamped(tween.Start, tween.End, factor));
        }
    }

    [Benchmark]
    public void TweenManagerWalk() => TweenManager.Instance.FrameUpdate();

    [Benchmark]
    public void EngineFrameWithTweens() => loop.Step(0.016f);

    private struct HandTween<T>(Action<T> setter, T start, T end, float duration, Ease ease, bool yoyo)
    {
        public readonly Action<T> Setter = setter;
        public readonly T Start = start;
        public readonly T End = end;
        /// <summary>
        /// In the initializer the name means the constructor parameter; in Advance it means this
        /// field, so the parameter is not stored a second time.
        /// </summary>
        private readonly float duration = duration;
        private readonly Ease ease = ease;
        private readonly bool yoyo = yoyo;
        /// <summary>
        /// Total age over all passes, not time within the current one; Advance derives the pass
        /// from it.
        /// </summary>
        private float elapsed;

        /// <summary>Ages the tween and returns its eased progress in the current pass.</summary>
        public float Advance(float delta)
        {
            elapsed += delta;
            // The cast drops the fraction, giving the number of completed passes. With a duration
            // of 2 and 5 seconds elapsed, pass is 2 and t is (5 - 4) / 2 = 0.5.
            var pass = (int)(elapsed / duration);
            var t = (elapsed - (pass * duration)) / duration;
            // Odd passes run backwards: at 3.5 seconds with a duration of 2, pass is 1 and t turns
            // from 0.75 into 0.25. Reversing before the ease makes the way back retrace the same
            // curve.
            if (yoyo && (pass & 1) == 1)
            {
                t = 1f - t;
            }
            return EaseFunctions.Evaluate(ease, t);
        }
    }

    private sealed class Targets(int count)
    {
        public readonly float[] Floats = new float[count];
        public readonly Vector3[] Vectors = new Vector3[count];
        /// <summary>
        /// Rotations and Colors start at identity and white to match the Start values of the hand
        /// tweens; the type defaults would be an all-zero quaternion and a transparent black. The
        /// Hand arrays can keep their defaults because they are only written.
        /// </summary>
        public readonly Quaternion[] Rotations = Enumerable.Repeat(Quaternion.identity, count).ToArray();
        public readonly Color[] Colors = Enumerable.Repeat(Color.white, count).ToArray();
        public readonly float[] HandFloats = new float[count];
        public readonly Vector3[] HandVectors = new Vector3[count];
        public readonly Quaternion[] HandRotations = new Quaternion[count];
        public readonly Color[] HandColors = new Color[count];
    }
}
