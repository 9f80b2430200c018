using Tovra.Engine;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// How every stand-in runs a flow: a scripted answer after its delay, or a dialog a person answers. The
/// outcome is reported on the SDK's reporting thread, never the engine's main thread, as on the phone.
/// </summary>
public sealed class SdkFlows : IDisposable
{
    private readonly SdkAnswers answers;
    private readonly IDelaySource delays;
    private readonly CancellationTokenSource stopping = new();

    public SdkFlows(SdkAnswers answers, IDelaySource delays, SdkLimits limits)
    {
        this.answers = answers;
        this.delays = delays;
        Limits = limits;
    }

    /// <summary>The host application's UI thread ("runOnUiThread").</summary>
    public HostThread UiThread { get; } = new("host UI thread");

    /// <summary>The thread the SDK managers report on.</summary>
    public HostThread Reporter { get; } = new("SDK report thread");

    public SdkLimits Limits { get; }

    /// <summary>Raised on the main thread when a dialog opens.</summary>
    public event Action<SdkDialog>? DialogOpened;

    /// <summary>Runs a flow; a scripted "throw" fails the host call itself.</summary>
    public void Run(string flow, string title, string body, Texture? preview, IReadOnlyList<(string Label, SdkOutcome Outcome)> buttons, Action<SdkOutcome> report)
    {
        if (TakeScripted(flow) is { } scripted)
        {
            _ = DeliverLaterAsync(flow, scripted.Outcome, scripted.Delay, report);
            return;
        }
        EngineLoop.Post(() =>
        {
            var labels = buttons.Select(b => b.Label).ToArray();
            var dialog = SdkDialog.Show(title, body, preview, labels, label => Deliver(flow, buttons.First(b => b.Label == label).Outcome, report));
            Log.Info($"SdkStandIn==={flow} dialog \"{title}\"");
            DialogOpened?.Invoke(dialog);
        });
    }

    /// <summary>A flow nobody is asked about: the scripted answer if there is one, else <paramref name="fallback"/> at once.</summary>
    public void RunQuietly(string flow, SdkOutcome fallback, Action<SdkOutcome> report)
    {
        var scripted = TakeScripted(flow);
        _ = DeliverLaterAsync(flow, scripted?.Outcome ?? fallback, scripted?.Delay ?? TimeSpan.Zero, report);
    }

    /// <summary>An answer known at once on the calling thread (a flag the host returns): the scripted one or <paramref name="fallback"/>.</summary>
    public SdkOutcome Answer(string flow, SdkOutcome fallback)
    {
        var outcome = TakeScripted(flow)?.Outcome ?? fallback;
        Log.Info($"SdkStandIn==={flow} {outcome}");
        return outcome;
    }

    /// <summary>Reports on the reporting thread.</summary>
    public void Deliver(string flow, SdkOutcome outcome, Action<SdkOutcome> report) => Reporter.Post(() =>
    {
        Log.Info($"SdkStandIn==={flow} {outcome}");
        report(outcome);
    });

    public void Dispose()
    {
        stopping.Cancel();
        UiThread.Dispose();
        Reporter.Dispose();
        stopping.Dispose();
    }

    private (SdkOutcome Outcome, TimeSpan Delay)? TakeScripted(string flow)
    {
        if (!answers.TryTake(flow, out var answer))
        {
            return null;
        }
        var outcome = answer.ToOutcome();
        if (outcome.Kind == SdkOutcomeKind.Throw)
        {
            Log.Info($"SdkStandIn==={flow} scripted to throw");
            throw new InvalidOperationException($"the {flow} service of the host failed (scripted)");
        }
        return (outcome, TimeSpan.FromSeconds(answer.After));
    }

    private async Task DeliverLaterAsync(string flow, SdkOutcome outcome, TimeSpan delay, Action<SdkOutcome> report)
    {
        try
        {
            await delays.DelayAsync(delay, stopping.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        Deliver(flow, outcome, report);
    }
}
