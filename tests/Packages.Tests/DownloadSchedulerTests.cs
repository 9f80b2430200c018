/*
 * Drives the scheduler by hand, so that limits, retries and timeouts can be tested without a
 * network or real waiting. A test passes in a function that opens transfers, ticks the scheduler
 * with a time of its own choosing, and settles each transfer when it wants to. Transfers and their
 * follow-up work may still run on pool threads, so the tests poll through Settle until an expected
 * state shows, and only then move the clock or settle the next transfer.
 */
using Tovra.Packages.Downloading;
using Tovra.Packages.Manifests;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>Scheduling decisions with a scripted transfer and an explicit clock.</summary>
public class DownloadSchedulerTests
{
    /// <summary>
    /// Names run f0, f1 and so on. The number handed to Fixtures differs per file, and tests read
    /// sizes from FileSize instead of assuming them.
    /// </summary>
    private static ManifestBundle[] Files(int count) =>
        [.. Enumerable.Range(0, count).Select(i => Fixtures.Entry("f" + i, Fixtures.Bytes(10 + i)))];

    /// <summary>Transfers that stay open until the test completes them.</summary>
    private sealed class Script
    {
        /// <summary>
        /// Entries stand in the order the transfers began, which need not be the order of the
        /// files, so tests find a file by the recorded name.
        /// </summary>
        public List<(int Attempt, string File, TaskCompletionSource<FetchResult> Done, TransferCounter Counter, CancellationToken Token)> Calls { get; } = [];

        /// <summary>
        /// A call is recorded when the scheduler invokes the returned delegate, not when it asks
        /// for it; Count therefore counts transfers really begun.
        /// </summary>
        public Func<TransferCounter, CancellationToken, Task<FetchResult>> Start(int attempt, ManifestBundle file) => (counter, token) =>
        {
            // Without asynchronous continuations, code awaiting this task may run inside the
            // test's own SetResult call.
            var done = new TaskCompletionSource<FetchResult>();
            // Cancelling must end the task, or a transfer that timed out would stay open and the
            // scheduler could never finish. TrySetCanceled does nothing if the test has already
            // settled it.
            token.Register(() => done.TrySetCanceled(token));
            // Transfers may begin on pool threads while the test polls Count, hence the lock on
            // both sides.
            lock (Calls)
            {
                Calls.Add((attempt, file.FileName, done, counter, token));
            }
            return done.Task;
        };

        public int Count
        {
            get
            {
                lock (Calls)
                {
                    return Calls.Count;
                }
            }
        }
    }

    /// <summary>
    /// Ticks at one fixed time until the condition holds, so background work can catch up while no
    /// back-off or timeout moves on.
    /// </summary>
    private static async Task Settle(DownloadScheduler scheduler, double now, Func<bool> until)
    {
        for (var i = 0; i < 2000 && !until(); i++)
        {
            scheduler.Tick(now);
            await Task.Yield();
            await Task.Delay(1);
        }
        // One more tick takes in what was queued while the condition became true; the assert then
        // also catches a loop that ran out of rounds.
        scheduler.Tick(now);
        Assert.True(until());
    }

    [Fact]
    public async Task Runs_at_most_N_files_at_once_and_counts_bytes_only_when_a_file_is_done()
    {
        var script = new Script();
        var files = Files(5);
        // The numbers are the files at once, the retries per file and the timeout in seconds.
        var scheduler = new DownloadScheduler(files, 2, 0, 60, script.Start, RetryPolicy.Default);
        await Settle(scheduler, 0, () => script.Count == 2);
        // A third transfer would need a moment to show itself, so the count is checked again after
        // a pause and another tick.
        await Task.Delay(20);
        scheduler.Tick(0);
        Assert.Equal(2, script.Count);
        script.Calls[0].Counter.Add(5);
        scheduler.Tick(0);
        Assert.Equal(0, scheduler.DoneBytes);
        script.Calls[0].Done.SetResult(FetchResult.Ok(200));
        await Settle(scheduler, 0, () => script.Count == 3);
        Assert.Equal(files.Single(f => f.FileName == script.Calls[0].File).FileSize, scheduler.DoneBytes);
        Assert.Equal(1, scheduler.DoneCount);
    }

    [Fact]
    public async Task The_last_file_settling_says_so_once_with_every_event_already_queued()
    {
        // A retried file settles only when it is done; the end is told once, and one tick then sees it all.
        var script = new Script();
        var calls = 0;
        // One retry with zero back-off, so the second attempt is due at time 0 and the clock can
        // stand still.
        var scheduler = new DownloadScheduler(Files(3), 3, 1, 60, script.Start, new RetryPolicy(0, 0))
        {
            AllSettled = () => Interlocked.Increment(ref calls),
        };
        await Settle(scheduler, 0, () => script.Count == 3);
        script.Calls[0].Done.SetResult(new FetchResult("HTTP 503"));
        script.Calls[1].Done.SetResult(FetchResult.Ok(200));
        // The fourth call is the retry of the failed first one; until it settles, three finished
        // transfers must not count as the end.
        await Settle(scheduler, 0, () => script.Count == 4);
        script.Calls[2].Done.SetResult(FetchResult.Ok(200));
        Assert.Equal(0, Volatile.Read(ref calls));
        script.Calls[3].Done.SetResult(FetchResult.Ok(200));
        await Settle(scheduler, 0, () => Volatile.Read(ref calls) == 1);
        scheduler.Tick(0);
        Assert.True(scheduler.Finished);
        Assert.Equal(3, scheduler.DoneCount);
        Assert.Equal(1, calls);
    }

    [Fact]
    public async Task Retries_back_off_on_the_clock_and_alternate_main_and_fallback()
    {
        var script = new Script();
        var failed = new List<string>();
        var scheduler = new DownloadScheduler(Files(1), 1, 2, 60, script.Start, new RetryPolicy(2, 8), new Random(1));
        scheduler.FileFailed += (name, error) => failed.Add(name + ": " + error);
        await Settle(scheduler, 0, () => script.Count == 1);
        script.Calls[0].Done.SetResult(new FetchResult("HTTP 503"));
        // The failure has to be registered at time 0 before the clock moves, because the retry's
        // due time counts from there.
        await Settle(scheduler, 0, () => scheduler.WaitingRetries == 1);
        // Back-off for the first retry lies in [1, 2) seconds: nothing before 1 s, a new attempt by 2 s.
        scheduler.Tick(0.99);
        await Task.Delay(20);
        scheduler.Tick(0.99);
        Assert.Equal(1, script.Count);
        await Settle(scheduler, 2.0, () => script.Count == 2);
        Assert.Equal(1, script.Calls[1].Attempt);
        script.Calls[1].Done.SetResult(new FetchResult("HTTP 503"));
        // The second retry waits between 2 and 4 seconds.
        await Settle(scheduler, 2.0, () => scheduler.WaitingRetries == 1);
        // The failure was seen at 2.0, so the retry falls due between 4 and 6: 3.9 is too early,
        // 6.0 late enough for any jitter.
        scheduler.Tick(3.9);
        await Settle(scheduler, 6.0, () => script.Count == 3);
        Assert.Equal(2, script.Calls[2].Attempt);
        script.Calls[2].Done.SetResult(new FetchResult("HTTP 503"));
        await Settle(scheduler, 6.0, () => scheduler.Finished);
        Assert.Equal("f0: HTTP 503", scheduler.Error);
        // Two retries mean three attempts, yet the failure is reported once, after the last.
        Assert.Equal(["f0: HTTP 503"], failed);
    }

    [Fact]
    public async Task A_slot_takes_the_next_file_while_the_last_one_is_checked_and_its_bytes_stay_counted()
    {
        var script = new Script();
        var files = Files(2);
        var scheduler = new DownloadScheduler(files, 1, 0, 60, script.Start, RetryPolicy.Default);
        await Settle(scheduler, 0, () => script.Count == 1);
        var first = files.Single(f => f.FileName == script.Calls[0].File);
        script.Calls[0].Counter.Add(first.FileSize);
        // Ending the transfer frees the slot although the task is still open, as when a received
        // file is being verified.
        script.Calls[0].Counter.EndTransfer();
        await Settle(scheduler, 0, () => script.Count == 2);
        script.Calls[1].Counter.Add(3);
        scheduler.Tick(0);
        // The first file is still being checked: short of its size in flight, not done.
        Assert.Equal((0, 0L, first.FileSize - 1 + 3), (scheduler.DoneCount, scheduler.DoneBytes, scheduler.InFlightBytes));
        script.Calls[0].Done.SetResult(FetchResult.Ok(200));
        await Settle(scheduler, 0, () => scheduler.DoneCount == 1);
        Assert.Equal((first.FileSize, 3L), (scheduler.DoneBytes, scheduler.InFlightBytes));
        script.Calls[1].Counter.EndTransfer();
        await Task.Delay(20);
        scheduler.Tick(0);
        // The download ends only once the file handed on is settled.
        Assert.False(scheduler.Finished);
        script.Calls[1].Done.SetResult(new FetchResult("Verification failed (HashMismatch)"));
        await Settle(scheduler, 0, () => scheduler.Finished);
        Assert.Equal(script.Calls[1].File + ": Verification failed (HashMismatch)", scheduler.Error);
        // A failed file's bytes leave the in-flight sum and are not added to the done bytes.
        Assert.Equal(0, scheduler.InFlightBytes);
    }

    [Fact]
    public async Task Slots_that_clear_more_files_than_are_ready_get_more_ready_ahead_each_frame()
    {
        const int count = 3000;
        var fetched = 0;
        // Each transfer succeeds at once, so only the number of files made ready limits how many
        // finish per frame.
        var scheduler = new DownloadScheduler(Files(count), 2, 0, 60, (_, _) => (_, _) =>
        {
            Interlocked.Increment(ref fetched);
            return Task.FromResult(FetchResult.Ok(200));
        }, RetryPolicy.Default);
        var frames = 0;
        var ahead = new List<int>();
        for (scheduler.StartTransfers(0); !scheduler.Finished && frames < count; frames++)
        {
            // The pool clears every file that is ready before the next frame comes.
            for (var i = 0; i < 20_000 && Volatile.Read(ref fetched) < scheduler.Prepared; i++)
            {
                // Gives the pool time to drain; the bound turns a stuck transfer into a failed
                // assert instead of a hang.
                await Task.Delay(1);
            }
            Assert.Equal(scheduler.Prepared, Volatile.Read(ref fetched));
            scheduler.Tick(0);
            ahead.Add(scheduler.PrepareAhead);
        }
        Assert.True(scheduler.Finished);
        Assert.Equal((count, count, (string?)null), (fetched, scheduler.DoneCount, scheduler.Error));
        // 512 ready at first, then at least twice what the slots took in the frame before: 512 + 1024 + 2048.
        Assert.True(frames <= 5, frames + " frames, ahead " + string.Join(", ", ahead));
        // The amount kept ready may grow or stay, but never shrinks.
        Assert.Equal(ahead.Order(), ahead);
    }

    /// <summary>
    /// The delay is the base doubled per earlier failure, capped, then scaled by 0.5 + sample / 2.
    /// Three failures give 4 × 0.5 = 2; ten reach the cap, 16 × 0.75 = 12.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 0.5)]
    [InlineData(1, 0.999, 0.9995)]
    [InlineData(3, 0.0, 2.0)]
    [InlineData(10, 0.5, 12.0)]
    public void Back_off_doubles_up_to_the_cap_with_jitter(int failedAttempts, double sample, double expected) =>
        Assert.Equal(expected, new RetryPolicy(1, 16).DelayBefore(failedAttempts, sample), 3);

    [Theory]
    [InlineData(0, 10.0, "no data")]
    [InlineData(1, 10.0, "bytes/s")]
    public async Task A_transfer_is_cut_off_by_a_stall_or_a_drip_but_not_by_a_slow_steady_flow(int dripBytes, double cutAt, string reason)
    {
        var script = new Script();
        var scheduler = new DownloadScheduler(Files(1), 1, 0, 10, script.Start, RetryPolicy.Default);
        await Settle(scheduler, 0, () => script.Count == 1);
        // 2 KiB/s for five minutes keeps the transfer going ...
        for (var t = 1; t <= 30; t++)
        {
            // 18 KiB every 9 seconds is 2 KiB/s, and each gap stays below the 10-second timeout.
            script.Calls[0].Counter.Add(18 * 1024);
            scheduler.Tick(t * 9);
        }
        Assert.False(script.Calls[0].Token.IsCancellationRequested);
        // ... then silence, or a drip that a "no data" timer alone would never notice.
        var start = 30 * 9;
        for (var t = start + 1; t < start + cutAt; t++)
        {
            // Adding 0 bytes must not count as data, while 1 byte a second does and has to fail on
            // the rate instead.
            script.Calls[0].Counter.Add(dripBytes);
            scheduler.Tick(t);
        }
        Assert.False(script.Calls[0].Token.IsCancellationRequested);
        scheduler.Tick(start + cutAt + 0.5);
        Assert.True(script.Calls[0].Token.IsCancellationRequested);
        // The cut-off cancels the scripted task, and with no retries left that finishes the
        // download.
        await Settle(scheduler, 300, () => scheduler.Finished);
        Assert.Contains("Timed out", scheduler.Error, StringComparison.Ordinal);
        Assert.Contains(reason, scheduler.Error, StringComparison.Ordinal);
    }
}
