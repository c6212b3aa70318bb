using System.Runtime.ExceptionServices;

namespace Quillmore.Core;

/// <summary>
/// Work items done side by side by the calling thread and helpers from the shared thread pool. The caller takes
/// items itself until none is left and then waits only for the items helpers have already begun, never for a
/// helper that has not started: a pool kept busy by other work (a test run, the solver's threads) makes the loop
/// slower, never stuck waiting for a thread to come free.
/// </summary>
public static class SideBySide
{
    public static void For(int count, Action<int> body) =>
        For(count, body, Math.Min(count, Environment.ProcessorCount) - 1, help => ThreadPool.UnsafeQueueUserWorkItem(_ => help(), null));

    /// <summary>The loop with the way helpers are started given (<paramref name="queue"/> may start them late, or never).</summary>
    internal static void For(int count, Action<int> body, int helpers, Action<Action> queue)
    {
        if (count <= 0) return;
        int next = -1, finished = 0;
        ExceptionDispatchInfo? fault = null;
        // Not disposed: a helper may still be inside Set when the caller wakes, and the event holds no handle.
        var allDone = new ManualResetEventSlim(false);
        void Take()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                try { body(i); }
                catch (Exception e) { Interlocked.CompareExchange(ref fault, ExceptionDispatchInfo.Capture(e), null); }
                if (Interlocked.Increment(ref finished) == count) allDone.Set();
            }
        }
        for (int h = 0; h < helpers; h++) queue(Take);
        Take();
        // Every item has been taken; those still running are on threads that are running them.
        allDone.Wait();
        // A fault of an item is the caller's, wherever it ran (one of them, when several failed).
        fault?.Throw();
    }
}
