namespace Quillmore.Tests.Content;

/// <summary>The side-by-side loop the content is read with.</summary>
public sealed class SideBySideTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_item_is_done_once_whether_or_not_the_helpers_ever_start(bool helpersStart)
    {
        // A pool kept busy by other work may start the helpers late, or not before the loop is over: the loop must
        // not wait for them.
        var done = new int[40];
        var started = new List<Thread>();
        SideBySide.For(done.Length, i => Interlocked.Increment(ref done[i]), helpers: 3, queue: help =>
        {
            if (!helpersStart) return;
            var t = new Thread(() => help());
            started.Add(t);
            t.Start();
        });
        Assert.All(done, d => Assert.Equal(1, d));
        foreach (var t in started) t.Join();
    }

    [Fact]
    public void A_fault_of_an_item_done_by_a_helper_reaches_the_caller()
    {
        var caller = Environment.CurrentManagedThreadId;
        var e = Assert.Throws<InvalidOperationException>(() => SideBySide.For(8, i =>
        {
            // The caller is slow on each item it takes, so the helper takes some, and fails on each.
            if (Environment.CurrentManagedThreadId == caller) Thread.Sleep(200);
            else throw new InvalidOperationException("a helper's item");
        }, helpers: 1, queue: help => new Thread(() => help()).Start()));
        Assert.Equal("a helper's item", e.Message);
    }
}
