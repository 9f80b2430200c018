/*
 * Checks how scripted SDK answers are handed out and how a bad answers file is refused. Answers
 * are taken by flow name: a plain one is gone after its first use, and one marked Every remains.
 * Load must turn each kind of bad input into an InvalidDataException, whether the JSON is wrong,
 * the values are unknown or the path is not an ordinary file.
 */
using Tovra.Desktop.Sdk;

namespace Tovra.Desktop.Tests.Sdk;

public sealed class SdkAnswersTests
{
    [Fact]
    public void A_next_answer_is_used_once_and_an_every_answer_stays()
    {
        var answers = new SdkAnswers(
        [
            new SdkAnswer { Flow = "share", Outcome = "cancel" },
            new SdkAnswer { Flow = "pay", Outcome = "success", Every = true, After = 0.5 },
        ]);

        Assert.True(answers.TryTake("share", out var share));
        Assert.Equal(SdkOutcomeKind.Cancel, share.ToOutcome().Kind);
        // The only share answer was used up above, so the second request finds none.
        Assert.False(answers.TryTake("share", out _));
        Assert.True(answers.TryTake("pay", out _));
        Assert.True(answers.TryTake("pay", out var pay));
        Assert.Equal(0.5, pay.After);
        // A flow that was never given an answer returns false and does not throw.
        Assert.False(answers.TryTake("auth", out _));
    }

    /// <summary>
    /// The outcome "1" is here because .NET's enum parsing accepts numbers as text, and the
    /// misspelt "outcom" because a JSON reader may skip unknown properties silently.
    /// </summary>
    [Theory]
    [InlineData("""{"answers": [{"flow": "teleport", "outcome": "success"}]}""", "unknown flow 'teleport'")]
    [InlineData("""{"answers": [{"flow": "pay", "outcome": "maybe"}]}""", "unknown outcome 'maybe'")]
    [InlineData("""{"answers": [{"flow": "pay", "outcome": "1"}]}""", "unknown outcome '1'")]
    [InlineData("""{"answers": [{"flow": "pay", "outcome": "success", "after": -1}]}""", "'after' of flow 'pay'")]
    [InlineData("""{"answers": [{"flow": "pay", "outcom": "success"}]}""", "cannot be read")]
    [InlineData("""not json""", "cannot be read")]
    [InlineData("""{"answers": null}""", "\"answers\" must be a list of answers, not null")]
    [InlineData("""{"answers": [null]}""", "answer 0 is null")]
    [InlineData("""[null]""", "cannot be read")]
    public void A_bad_answers_file_is_refused_in_one_readable_line(string json, string reason)
    {
        var path = Path.Combine(Path.GetTempPath(), "tovra-answers-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => SdkAnswers.Load(path));

            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
            // The message has to name the file as well as the reason, and fit on one line.
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task A_pipe_or_a_device_named_as_the_answers_file_is_refused_without_waiting()
    {
        var folder = Directory.CreateTempSubdirectory("tovra-answers-").FullName;
        try
        {
            var pipe = Path.Combine(folder, "answers.json");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
            {
                mkfifo.WaitForExit();
            }
            // Opening a pipe for reading blocks until someone writes to it, and /dev/zero never
            // ends, so only a check of the file type or a cap on the bytes read (1048576 is 1024 ×
            // 1024) lets Load return.
            foreach (var (path, reason) in new[] { (pipe, "is not a regular file"), ("/dev/zero", "longer than 1048576 bytes") })
            {
                // Load runs on another thread so that a blocked call ends as a TimeoutException
                // after 10 s, which fails the assertion, and does not hang the test.
                var load = Task.Run(() => SdkAnswers.Load(path));
                var error = await Assert.ThrowsAsync<InvalidDataException>(() => load.WaitAsync(TimeSpan.FromSeconds(10)));
                Assert.Contains(reason, error.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
