using Tovra.Engine;
using Tovra.Tweening;

/// <summary>The logo splash: the logo fades in from 0.2 to full opacity over 2.5 seconds.</summary>
public sealed class SplashWindow : Script
{
    internal const float StartAlpha = 0.2f;
    internal const float FadeSeconds = 2.5f;

    public RawImage? logo;

    /// <summary>Completed when the logo animation ends.</summary>
    public TaskCompletionSource? task;

    public void TweenLogoAlpha()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task = done;
        if (!logo)
        {
            done.TrySetResult();
            return;
        }
        var image = logo!;
        image.color = image.color with { a = StartAlpha };
        Tweens.To(() => image.color.a, a => image.color = image.color with { a = a }, 1f, FadeSeconds)
            .SetTarget(image)
            .OnComplete(() => done.TrySetResult());
    }

    /// <summary>Finishes when the animation started by <see cref="TweenLogoAlpha"/> ends; at once when none was started.</summary>
    public Task AwaitAnimationFinish() => task?.Task ?? Task.CompletedTask;
}
