/*
 * Checks that SharedWork.Run calls its delegate once per index, finishes them before it returns,
 * keeps to the thread limit, and reports a failure in a predictable way.
 */
using Engine;

namespace Engine.Tests.Core;

public class SharedWorkTests
{
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(200, 1)]
    [InlineData(200, 4)]
    public void Every_piece_runs_once_and_all_are_done_on_return(int count, int threads)
    {
        var runs = new int[count];
        var callers = new HashSet<int>();
        SharedWork.Run(count, threads, i =>
        {
            Interlocked.Increment(ref runs[i]);
            lock (callers) callers.Add(Environment.CurrentManagedThreadId);
            // The short spin makes a piece last long enough for other threads to take a share.
            Thread.SpinWait(2000);
        });
        Assert.All(runs, n => Assert.Equal(1, n));
        Assert.True(callers.Count <= Math.Max(1, threads), callers.Count + " threads for " + threads);
    }

    [Fact]
    public void The_fault_of_the_lowest_piece_is_thrown_after_every_piece_ran()
    {
        int ran = 0;
        var e = Assert.Throws<InvalidOperationException>(() => SharedWork.Run(100, 4, i =>
        {
            Interlocked.Increment(ref ran);
            // Piece 70 may fail before piece 30 does, so the lower index has to win by rule and
            // not by time. The count of 100 shows that a failure does not stop the remaining
            // pieces.
            if (i is 30 or 70) throw new InvalidOperationException("piece " + i);
        }));
        Assert.Equal("piece 30", e.Message);
        Assert.Equal(100, ran);
    }
}
