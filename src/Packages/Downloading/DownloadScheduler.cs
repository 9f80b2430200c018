using Tovra.Packages.Manifests;

namespace Tovra.Packages.Downloading;

/// <summary>
/// Runs the transfers of a set of files on the thread pool and makes every decision on the caller's thread,
/// in <see cref="Tick"/>: at most N files at once, retries per file with jittered exponential back-off, the
/// fallback address on every other attempt, and a time-out when no bytes arrive. Events are raised from
/// <see cref="Tick"/> only, so they reach the main thread.
/// </summary>
internal sealed class DownloadScheduler
{
    private readonly List<Job> jobs;
    private readonly List<Job> active = [];
    private readonly List<Job> retrying = [];
    private int nextWaiting;
    private readonly int maxConcurrent;
    private readonly int retries;
    private readonly double timeoutSeconds;
    private readonly Func<int, ManifestBundle, Func<TransferCounter, CancellationToken, Task<FetchResult>>> attempt;
    private readonly Random jitter;
    private bool stopping;

    /// <param name="files">The files to fetch.</param>
    /// <param name="maxConcurrent">How many transfers run at once (at least one).</param>
    /// <param name="retries">How many times a failed file is tried again.</param>
    /// <param name="timeoutSeconds">How long a transfer may go without a byte before it is cancelled.</param>
    /// <param name="attempt">Called on the caller's thread with the attempt index (0 = first) and the file; returns the
    /// work that fetches and verifies it on the thread pool.</param>
    /// <param name="policy">The waits between tries.</param>
    /// <param name="random">The source of the retry jitter; a new one when null.</param>
    public DownloadScheduler(IEnumerable<ManifestBundle> files, int maxConcurrent, int retries, double timeoutSeconds,
        Func<int, ManifestBundle, Func<TransferCounter, CancellationToken, Task<FetchResult>>> attempt, RetryPolicy policy, Random? random = null)
    {
        jobs = [.. files.Select(f => new Job(f))];
        this.maxConcurrent = Math.Max(1, maxConcurrent);
        this.retries = Math.Max(0, retries);
        this.timeoutSeconds = timeoutSeconds;
        this.attempt = attempt;
        Policy = policy;
        jitter = random ?? new Random();
    }

    public RetryPolicy Policy { get; }

    public int DoneCount { get; private set; }

    public long DoneBytes { get; private set; }

    /// <summary>The first file that failed for good, with its error, or null.</summary>
    public string? Error { get; private set; }

    public bool Finished { get; private set; }

    public event Action<string, long>? FileStarted;

    public event Action<string, string>? FileFailed;

    /// <summary>A file was fetched and verified.</summary>
    public event Action<string>? FileDone;

    /// <summary>Advances the downloads; <paramref name="now"/> is the engine's real-time clock in seconds.</summary>
    public void Tick(double now)
    {
        if (Finished)
        {
            return;
        }
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var job = active[i];
            job.Transfer!.Watch(now, timeoutSeconds);
            if (job.Transfer.IsCompleted)
            {
                active.RemoveAt(i);
                Complete(job, now);
            }
        }
        if (!stopping)
        {
            for (var i = 0; i < retrying.Count && active.Count < maxConcurrent; i++)
            {
                if (now >= retrying[i].RetryAt)
                {
                    Start(retrying[i], now);
                    retrying.RemoveAt(i--);
                }
            }
            while (active.Count < maxConcurrent && nextWaiting < jobs.Count)
            {
                Start(jobs[nextWaiting++], now);
            }
        }
        if (active.Count == 0 && (stopping || (retrying.Count == 0 && nextWaiting == jobs.Count)))
        {
            Finished = true;
        }
    }

    /// <summary>Stops starting files and cancels the running ones; partial files stay for a later resume.</summary>
    public void Cancel()
    {
        stopping = true;
        Error ??= "Cancelled";
        foreach (var job in active)
        {
            job.Transfer?.Cancel();
        }
    }

    private void Start(Job job, double now)
    {
        if (job.Attempts == 0)
        {
            FileStarted?.Invoke(job.File.FileName, job.File.FileSize);
        }
        job.State = JobState.Running;
        job.Transfer = new WatchedTransfer<FetchResult>(attempt(job.Attempts, job.File), now);
        active.Add(job);
    }

    private void Complete(Job job, double now)
    {
        var (result, error) = job.Transfer!.Outcome(timeoutSeconds);
        job.Transfer = null;
        job.Attempts++;
        error ??= result.Error;
        if (error is null)
        {
            job.State = JobState.Done;
            DoneCount++;
            DoneBytes += job.File.FileSize;
            FileDone?.Invoke(job.File.FileName);
            return;
        }
        if (job.Attempts <= retries && !stopping)
        {
            job.State = JobState.RetryWait;
            job.RetryAt = now + Policy.DelayBefore(job.Attempts, jitter.NextDouble());
            retrying.Add(job);
            return;
        }
        job.State = JobState.Failed;
        FileFailed?.Invoke(job.File.FileName, error);
        Error ??= job.File.FileName + ": " + error;
        // Files in flight may finish; nothing new is started once a file has failed for good.
        stopping = true;
    }

    private enum JobState
    {
        Waiting,
        Running,
        RetryWait,
        Done,
        Failed,
    }

    private sealed class Job(ManifestBundle file)
    {
        public ManifestBundle File { get; } = file;

        public JobState State { get; set; }

        public int Attempts { get; set; }

        public double RetryAt { get; set; }

        public WatchedTransfer<FetchResult>? Transfer { get; set; }
    }
}
