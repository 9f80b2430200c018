/*
 * Keeps each applied factor and finish flag in call order, for tests to inspect.
 */
using Main;

namespace Tovra.Shell.Tests.Ui;

/// <summary>A tweener that records what it is asked to apply.</summary>
internal sealed class RecordingTweener : UITweener
{
    public readonly List<(float Factor, bool Finished)> samples = [];
    public readonly List<Tovra.Widgets.UITweener?> currentDuringFinish = [];

    /// <summary>
    /// Throws while nothing has been recorded.
    /// </summary>
    public (float Factor, bool Finished) last => samples[^1];

    protected override void OnUpdate(float factor, bool isFinished)
    {
        samples.Add((factor, isFinished));
        if (isFinished)
        {
            // Read during the call, because current is null again after the step.
            currentDuringFinish.Add(current);
        }
    }
}
