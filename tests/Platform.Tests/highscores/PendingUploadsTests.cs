/*
 * Checks the queue that holds scores until they are uploaded. An entry goes in with Add, is handed
 * out by TakeDue once its time has come, and Complete then removes it or sets its next time. The
 * tests pass the time in as a value made by At, so pauses of minutes need no real waiting.
 */
using Duskride.Platform.HighScores;

namespace Duskride.Platform.Tests.HighScores;

public sealed class PendingUploadsTests
{
    /// <summary>
    /// The retryable flag alone decides whether a failed entry stays in the queue.
    /// </summary>
    private static readonly UploadResult Unreachable = UploadResult.Failed("Could not reach the high-score list: no answer within 5 s", retryable: true);
    private static readonly UploadResult Refused = UploadResult.Failed("The high-score list refused the score: too long", retryable: false);

    private static TimeSpan At(double seconds) => TimeSpan.FromSeconds(seconds);

    /// <summary>
    /// The pause is 2 to the power of the failures in seconds: 6 gives 64, and 7 would give 128 but
    /// is held at 120.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(6, 64)]
    [InlineData(7, 120)] // 128 s would pass the two-minute cap
    [InlineData(40, 120)] // far past the cap, where doubling would overflow
    public void The_pause_doubles_after_each_failure_up_to_the_cap(int failures, double seconds)
    {
        var queue = new PendingUploads();
        Assert.Equal(At(seconds), queue.RetryDelay(failures));
    }

    [Fact]
    public void A_failed_upload_waits_out_its_pause_and_a_later_success_removes_it()
    {
        var queue = new PendingUploads(maxAttempts: 5);
        queue.Add("ANN", 120, At(10));

        var first = queue.TakeDue(At(10))!;
        Assert.Null(queue.TakeDue(At(10))); // one upload at a time
        Assert.Equal(UploadOutcome.WillRetry, queue.Complete(first, Unreachable, At(11)));
        Assert.Equal(Unreachable.Message, first.LastFailure);
        // The pause runs from the time of the failure, not of the take: 11 + 2 = 13, and after the
        // second failure 14 + 4 = 18.
        Assert.Equal(At(13), first.DueAt);

        Assert.Null(queue.TakeDue(At(12.9)));
        var second = queue.TakeDue(At(13))!;
        Assert.Same(first, second);
        Assert.Equal(2, second.Attempts);
        Assert.Equal(UploadOutcome.WillRetry, queue.Complete(second, Unreachable, At(14)));
        Assert.Equal(At(18), second.DueAt);

        var third = queue.TakeDue(At(18))!;
        Assert.Equal(UploadOutcome.Sent, queue.Complete(third, UploadResult.Sent(null), At(18.5)));
        Assert.Equal(0, queue.Count);
        Assert.Null(queue.TakeDue(At(1000)));
    }

    [Fact]
    public void A_refusal_ends_at_once_and_repeated_failures_end_after_the_last_try()
    {
        var queue = new PendingUploads(maxAttempts: 3);
        queue.Add("X", 1, At(0));
        // A refusal ends the entry on its first try, although three are allowed.
        Assert.Equal(UploadOutcome.Refused, queue.Complete(queue.TakeDue(At(0))!, Refused, At(0)));
        Assert.Equal(0, queue.Count);

        queue.Add("ANN", 120, At(0));
        var outcomes = new List<UploadOutcome>();
        // A made-up clock in half-second steps. The tries fall at 0, 2 and 6 s, and the third ends
        // the entry; the bound of 1000 stops the loop if it never does.
        for (var now = 0.0; queue.Count > 0 && now < 1000; now += 0.5)
        {
            if (queue.TakeDue(At(now)) is { } due)
                outcomes.Add(queue.Complete(due, Unreachable, At(now)));
        }

        Assert.Equal([UploadOutcome.WillRetry, UploadOutcome.WillRetry, UploadOutcome.GaveUp], outcomes);
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_waiting_entry_but_never_the_one_in_flight()
    {
        var queue = new PendingUploads(capacity: 2);
        queue.Add("first", 1, At(0));
        var inFlight = queue.TakeDue(At(0))!;
        queue.Add("second", 2, At(1));
        // With two places, one of them in flight, the third entry pushes out "second", the oldest
        // still waiting.
        queue.Add("third", 3, At(2));

        Assert.Equal(["first", "third"], queue.Items.Select(u => u.Name));
        Assert.Equal(UploadOutcome.Sent, queue.Complete(inFlight, UploadResult.Sent(null), At(3)));
        Assert.Equal("third", queue.TakeDue(At(3))!.Name);
    }

    [Fact]
    public void Completing_an_upload_that_was_not_taken_is_a_programming_error()
    {
        var queue = new PendingUploads();
        var waiting = queue.Add("ANN", 120, At(0));
        // The entry is due but was never taken, so Complete throws and its message names the call
        // that was left out.
        var e = Assert.Throws<InvalidOperationException>(() => queue.Complete(waiting, UploadResult.Sent(null), At(0)));
        Assert.Contains("TakeDue", e.Message, StringComparison.Ordinal);
    }
}
