using System.Collections.Concurrent;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Downloading;

/// <summary>
/// Downloads a set of files, at most N at once. Each of the N slots is a chain on the thread pool that takes
/// the next file (or a retry whose back-off is over) as soon as it is free, so the transfers do not wait for
/// frames. The caller's thread, in <see cref="Tick"/>, makes the addresses, measures time-outs and back-off on
/// its clock, cancels, and raises every event, so events reach the main thread.
/// </summary>
/// <remarks>
/// The hand-over between the two sides: the caller's thread puts files with their addresses into a concurrent
/// queue, enough of them ahead that the slots find one whenever they are free (more when a slot found the queue
/// empty with files still to come); a slot claims itself with a compare-and-swap on its running flag, takes files
/// from the queue until it is empty or the download stops, and posts what happened (started, done, failed, back-off)
/// into queues that only the caller's thread drains, in the order the slots posted it. A slot that runs dry and the
/// caller's thread that queues a file both look again after their own write, so a file is never left waiting for a
/// frame while a slot is idle. Stopping and the slot's current cancellation are each written with a full fence and
/// read after the other was written, so a transfer that begins while the download is being cancelled is either
/// never started or cancelled.
/// </remarks>
internal sealed class DownloadScheduler
{
    /// <summary>Addresses older than this (on the caller's clock) are made again before a file starts.</summary>
    private const double AddressLifetimeSeconds = 300;

    /// <summary>The most addresses kept ready ahead of the slots, however fast they go: a bound on one frame's signing.</summary>
    private const int MaxPrepareAhead = 8192;

    private readonly Job[] jobs;
    private readonly Slot[] slots;
    private readonly ConcurrentQueue<Job> ready = new();
    private readonly ConcurrentQueue<Job> backingOff = new();
    private readonly ConcurrentQueue<(Job Job, EventKind Kind, string? Error)> events = new();
    private readonly List<Job> waitingRetry = [];
    private readonly int retries;
    private readonly double timeoutSeconds;
    private readonly bool retryAtOnce;
    private readonly Func<int, ManifestBundle, Func<TransferCounter, CancellationToken, Task<FetchResult>>> attempt;
    private readonly Random jitter;
    private readonly int prepareAheadCap;
    private int prepareAhead;
    private int prepared;
    private int takenAtLastTick;
    private int taken;
    private int settled;
    private int settledOnPool;
    private int refreshFrom;
    private int tick;
    private double lastAddressCheck;
    private volatile bool stopping;
    private volatile bool ranDry;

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
        slots = [.. Enumerable.Range(0, Math.Max(1, maxConcurrent)).Select(_ => new Slot())];
        this.retries = Math.Max(0, retries);
        this.timeoutSeconds = timeoutSeconds;
        this.attempt = attempt;
        Policy = policy;
        retryAtOnce = policy.MaxDelaySeconds <= 0 || policy.BaseDelaySeconds <= 0;
        jitter = random ?? new Random();
        // Enough addresses ready that a free slot never waits for a frame, even a few frames late (a busy device),
        // few enough that they stay fresh and the first frame's signing stays short.
        prepareAhead = Math.Max(512, slots.Length * 128);
        prepareAheadCap = Math.Max(prepareAhead, MaxPrepareAhead);
    }

    public RetryPolicy Policy { get; }

    public int DoneCount { get; private set; }

    public long DoneBytes { get; private set; }

    /// <summary>Bytes of the files now in flight (resumed and received), each short of its size until it is verified.</summary>
    public long InFlightBytes { get; private set; }

    /// <summary>Files whose back-off before the next attempt is running.</summary>
    internal int WaitingRetries => waitingRetry.Count;

    /// <summary>The first file that failed for good, with its error, or null.</summary>
    public string? Error { get; private set; }

    public bool Finished { get; private set; }

    public event Action<string, long>? FileStarted;

    public event Action<string, string>? FileFailed;

    /// <summary>A file was fetched and verified.</summary>
    public event Action<string>? FileDone;

    /// <summary>
    /// Called on the thread pool, once, as soon as the last file has settled (its event is queued): the caller's thread
    /// need not wait for its next tick to see the download end.
    /// </summary>
    public Action? AllSettled { get; set; }

    /// <summary>Advances the downloads; <paramref name="now"/> is the engine's real-time clock in seconds.</summary>
    public void Tick(double now)
    {
        if (Finished)
        {
            return;
        }
        DeliverEvents();
        WatchSlots(now);
        while (backingOff.TryDequeue(out var failed))
        {
            failed.RetryAt = retryAtOnce ? now : now + Policy.DelayBefore(failed.Attempts, jitter.NextDouble());
            waitingRetry.Add(failed);
        }
        if (!stopping)
        {
            for (var i = waitingRetry.Count - 1; i >= 0; i--)
            {
                if (now >= waitingRetry[i].RetryAt)
                {
                    var job = waitingRetry[i];
                    waitingRetry.RemoveAt(i);
                    Prepare(job, now);
                    ready.Enqueue(job);
                }
            }
            RefreshOldAddresses(now);
            KeepEnoughAhead();
            StartTransfers(now);
        }
        DeliverEvents();
        if (settled == jobs.Length || (stopping && AllSlotsIdle() && events.IsEmpty))
        {
            DeliverEvents();
            InFlightBytes = 0;
            Finished = true;
        }
    }

    /// <summary>Makes addresses for the files next in line and sets free slots going; raises nothing, so it may run outside a frame.</summary>
    public void StartTransfers(double now)
    {
        if (stopping || Finished)
        {
            return;
        }
        // A first address for every slot, the slots set going, then the addresses further ahead while the first
        // transfers are already under way.
        PrepareUpTo(Math.Min(prepareAhead, slots.Length), now);
        StartIdleSlots();
        if (PrepareUpTo(prepareAhead, now))
        {
            StartIdleSlots();
        }
    }

    // The slots took every address there was since the last frame: they clear more files per frame than are made
    // ahead, so from now on at least twice as many as they took are (the signing work per file stays the same, only
    // earlier).
    private void KeepEnoughAhead()
    {
        var takenNow = Volatile.Read(ref taken);
        var takenThisFrame = takenNow - takenAtLastTick;
        takenAtLastTick = takenNow;
        if (!ranDry)
        {
            return;
        }
        ranDry = false;
        if (prepared < jobs.Length)
        {
            prepareAhead = Math.Min(prepareAheadCap, Math.Max(prepareAhead * 2, takenThisFrame * 2));
        }
    }

    /// <summary>How many files are kept ready ahead of the slots now.</summary>
    internal int PrepareAhead => prepareAhead;

    /// <summary>Files given their first address so far.</summary>
    internal int Prepared => prepared;

    // Queues files until <ahead> are ready and not yet taken; true when it queued any.
    private bool PrepareUpTo(int ahead, double now)
    {
        var any = false;
        while (prepared < jobs.Length && prepared - Volatile.Read(ref taken) < ahead)
        {
            var job = jobs[prepared++];
            Prepare(job, now);
            ready.Enqueue(job);
            any = true;
        }
        return any;
    }

    private void StartIdleSlots()
    {
        if (ready.IsEmpty)
        {
            return;
        }
        foreach (var slot in slots)
        {
            // A plain read first: a frame that finds every slot busy takes no cache line away from the running chains.
            if (Volatile.Read(ref slot.Running) == 0 && Interlocked.CompareExchange(ref slot.Running, 1, 0) == 0)
            {
                Run(slot);
            }
        }
    }

    // Apart from the loop above, so that the lambda's capture is made only for a slot that starts, not on every frame.
    private void Run(Slot slot) => _ = Task.Run(() => RunSlotAsync(slot));

    /// <summary>Stops starting files and cancels the running ones; partial files stay for a later resume.</summary>
    public void Cancel()
    {
        Stop();
        Error ??= "Cancelled";
        foreach (var slot in slots)
        {
            // Read after the fence of Stop: a slot that set its cancellation before it is cancelled here, and one that
            // sets it later sees the stop (it fences too) and cancels itself.
            Volatile.Read(ref slot.Cancellation)?.Cancel();
        }
    }

    // A full fence, so that no read that follows (a slot's cancellation, the queue) moves before the stop.
    private void Stop()
    {
        stopping = true;
        Interlocked.MemoryBarrier();
    }

    // Addresses are made here, on the caller's thread, for the attempt the file is to make next.
    private void Prepare(Job job, double now)
    {
        job.Work = attempt(Volatile.Read(ref job.Attempts), job.File);
        job.PreparedAt = now;
    }

    // Files that wait a long time in the queue (a slow network) get fresh addresses, since signed ones expire.
    private void RefreshOldAddresses(double now)
    {
        if (now - lastAddressCheck < AddressLifetimeSeconds / 10)
        {
            return;
        }
        lastAddressCheck = now;
        while (refreshFrom < prepared && jobs[refreshFrom].Taken)
        {
            refreshFrom++;
        }
        for (var i = refreshFrom; i < prepared; i++)
        {
            var job = jobs[i];
            if (!job.Taken && now - job.PreparedAt >= AddressLifetimeSeconds)
            {
                Prepare(job, now);
            }
        }
    }

    private void WatchSlots(double now)
    {
        // A file counts once, from its transfer until its event is delivered (which takes its bytes off again), so
        // the bytes in flight never dip or double while a file moves from the network to its local checks.
        tick++;
        long inFlight = 0;
        foreach (var slot in slots)
        {
            if (slot.Finishing is { IsFinishing: true } finishing)
            {
                inFlight += Count(finishing, finishing.File.FileSize - 1);
            }
            var serial = Volatile.Read(ref slot.Serial);
            var job = slot.Job;
            var counter = slot.Counter;
            if (job is null || counter is null)
            {
                continue;
            }
            if (serial != slot.SeenSerial)
            {
                slot.SeenSerial = serial;
                slot.Watch.Restart(now);
            }
            inFlight += Count(job, Math.Min(job.File.FileSize - 1, counter.ResumedFrom + counter.Received));
            var reason = slot.Watch.Check(now, counter.Received, timeoutSeconds);
            // The serial is read again so that a time-out never cancels the attempt that followed.
            if (reason is not null && slot.TimedOutSerial != serial && Volatile.Read(ref slot.Serial) == serial)
            {
                slot.TimeOutReason = reason;
                Volatile.Write(ref slot.TimedOutSerial, serial);
                Volatile.Read(ref slot.Cancellation)?.Cancel();
            }
        }
        InFlightBytes = Math.Max(0, inFlight);
    }

    private long Count(Job job, long bytes)
    {
        if (job.Delivered || job.CountedTick == tick)
        {
            return 0;
        }
        job.CountedTick = tick;
        job.CountedBytes = bytes;
        return bytes;
    }

    // A delivered file's bytes move from "in flight" to "done" (or out, when it failed) in the same step.
    private void Delivered(Job job)
    {
        job.Delivered = true;
        if (job.CountedTick == tick)
        {
            InFlightBytes = Math.Max(0, InFlightBytes - job.CountedBytes);
            job.CountedBytes = 0;
        }
    }

    private void DeliverEvents()
    {
        while (events.TryDequeue(out var item))
        {
            var (job, kind, error) = item;
            switch (kind)
            {
                case EventKind.Started:
                    FileStarted?.Invoke(job.File.FileName, job.File.FileSize);
                    break;
                case EventKind.Done:
                    Delivered(job);
                    settled++;
                    DoneCount++;
                    DoneBytes += job.File.FileSize;
                    FileDone?.Invoke(job.File.FileName);
                    break;
                case EventKind.Failed:
                    Delivered(job);
                    settled++;
                    FileFailed?.Invoke(job.File.FileName, error!);
                    Error ??= job.File.FileName + ": " + error;
                    break;
            }
        }
    }

    private bool AllSlotsIdle()
    {
        foreach (var slot in slots)
        {
            if (Volatile.Read(ref slot.Running) != 0)
            {
                return false;
            }
        }
        return true;
    }

    private async Task RunSlotAsync(Slot slot)
    {
        while (true)
        {
            if (stopping || !ready.TryDequeue(out var job))
            {
                if (!stopping)
                {
                    ranDry = true;
                }
                // The slot stays busy until the file it handed on is stored, so the download never ends before it.
                if (slot.FinishingTask is { } storing)
                {
                    await storing.ConfigureAwait(false);
                }
                // A full fence: the look below must not move before the release, or a file queued meanwhile by the
                // caller's thread (which reads the flag after it queues) could find this slot busy and wait a frame.
                Interlocked.Exchange(ref slot.Running, 0);
                // A file queued between the look and the release must not wait for the next frame.
                if (stopping || ready.IsEmpty || Interlocked.CompareExchange(ref slot.Running, 1, 0) != 0)
                {
                    return;
                }
                continue;
            }
            if (!job.Taken)
            {
                job.Taken = true;
                Interlocked.Increment(ref taken);
            }
            await RunJobAsync(slot, job).ConfigureAwait(false);
        }
    }

    private async Task RunJobAsync(Slot slot, Job job)
    {
        var index = job.Attempts;
        if (index == 0)
        {
            events.Enqueue((job, EventKind.Started, null));
        }
        var counter = new TransferCounter();
        var cancellation = new CancellationTokenSource();
        slot.Counter = counter;
        // A full fence before stopping is read below: see Cancel. The one it replaces stays undisposed, since the
        // caller's thread may still cancel it.
        Interlocked.Exchange(ref slot.Cancellation, cancellation);
        var serial = Interlocked.Increment(ref slot.Serial);
        slot.Job = job;
        string? error;
        try
        {
            if (stopping)
            {
                await cancellation.CancelAsync().ConfigureAwait(false);
            }
            var work = job.Work!(counter, cancellation.Token);
            if (!work.IsCompleted)
            {
                await Task.WhenAny(work, counter.TransferEnded).ConfigureAwait(false);
            }
            if (!work.IsCompleted)
            {
                // The bytes are all here and only local work is left: the slot takes the next file meanwhile.
                await HandOnAsync(slot, job, index, work).ConfigureAwait(false);
                return;
            }
            error = (await work.ConfigureAwait(false)).Error;
        }
        catch (OperationCanceledException)
        {
            error = Volatile.Read(ref slot.TimedOutSerial) == serial ? slot.TimeOutReason : "Cancelled";
        }
        catch (Exception e)
        {
            error = ErrorOf(e);
        }
        Settle(job, index, error);
        slot.Job = null;
    }

    // One file at a time per slot is stored after its transfer, so the work in hand stays bounded.
    private async Task HandOnAsync(Slot slot, Job job, int index, Task<FetchResult> work)
    {
        if (slot.FinishingTask is { } previous)
        {
            await previous.ConfigureAwait(false);
        }
        job.IsFinishing = true;
        slot.Finishing = job;
        slot.Job = null;
        slot.FinishingTask = FinishAsync(job, index, work);
    }

    private async Task FinishAsync(Job job, int index, Task<FetchResult> work)
    {
        string? error;
        try
        {
            error = (await work.ConfigureAwait(false)).Error;
        }
        catch (OperationCanceledException)
        {
            error = "Cancelled";
        }
        catch (Exception e)
        {
            error = ErrorOf(e);
        }
        Settle(job, index, error);
    }

    // Whatever one transfer throws becomes that file's error; the other files go on.
    private static string ErrorOf(Exception e)
    {
        var cause = e.GetBaseException();
        return cause.GetType().Name + ": " + cause.Message;
    }

    // The file's event is queued before it stops being counted in flight, so the main thread never misses its bytes.
    private void Settle(Job job, int index, string? error)
    {
        Volatile.Write(ref job.Attempts, index + 1);
        if (error is null)
        {
            events.Enqueue((job, EventKind.Done, null));
            job.IsFinishing = false;
            CountSettled();
            return;
        }
        if (index + 1 <= retries && !stopping)
        {
            // The back-off is measured on the caller's clock, which also makes the next address; the slot goes on
            // with the next file meanwhile.
            job.IsFinishing = false;
            backingOff.Enqueue(job);
            return;
        }
        // Files in flight may finish; nothing new is started once a file has failed for good.
        Stop();
        events.Enqueue((job, EventKind.Failed, error));
        job.IsFinishing = false;
        CountSettled();
    }

    private void CountSettled()
    {
        if (Interlocked.Increment(ref settledOnPool) == jobs.Length)
        {
            AllSettled?.Invoke();
        }
    }

    private enum EventKind
    {
        Started,
        Done,
        Failed,
    }

    private sealed class Job(ManifestBundle file)
    {
        public ManifestBundle File { get; } = file;

        public int Attempts;

        public volatile bool Taken;

        public double RetryAt { get; set; }

        public double PreparedAt { get; set; }

        public volatile Func<TransferCounter, CancellationToken, Task<FetchResult>>? Work;

        /// <summary>Its transfer is over and its local work (checks, storing) runs apart from any slot.</summary>
        public volatile bool IsFinishing;

        // Read and written by the caller's thread only.
        public bool Delivered;
        public int CountedTick;
        public long CountedBytes;
    }

    private sealed class Slot
    {
        public int Running;
        public int Serial;
        public int TimedOutSerial;
        public volatile Job? Job;
        public volatile TransferCounter? Counter;
        public CancellationTokenSource? Cancellation;
        public volatile string? TimeOutReason;
        public volatile Job? Finishing;
        public volatile Task? FinishingTask;

        // Read and written by the caller's thread only.
        public int SeenSerial;
        public TransferWatch Watch;
    }
}
