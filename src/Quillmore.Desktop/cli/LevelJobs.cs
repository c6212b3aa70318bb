namespace Quillmore.Desktop.Cli;

/// <summary>Work done for every shipped level on all cores, its results handed on in level order.</summary>
public static class LevelJobs
{
    /// <summary>Every (world, level) of the worlds, in play order.</summary>
    public static List<(int world, int level)> Of(World[] worlds)
    {
        var jobs = new List<(int world, int level)>();
        for (int w = 0; w < worlds.Length; w++)
            for (int l = 0; l < worlds[w].levels.Length; l++)
                jobs.Add((w, l));
        return jobs;
    }

    /// <summary>
    /// Runs <paramref name="work"/> for every level, several at once, the last levels of the worlds (the hardest)
    /// first so the long searches start early. Each result goes to <paramref name="inOrder"/> in level order as soon
    /// as every level before it is done; the progress line counts the levels done.
    /// </summary>
    public static T[] Run<T>(World[] worlds, string task, Progress progress, Func<int, int, T> work, Action<T> inOrder) where T : class
    {
        var jobs = Of(worlds);
        var results = new T[jobs.Count];
        int done = 0, handed = 0;
        object gate = new();
        var order = Enumerable.Range(0, jobs.Count).OrderByDescending(i => jobs[i].level).ThenBy(i => jobs[i].world);
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var r = work(jobs[i].world, jobs[i].level);
            lock (gate)
            {
                results[i] = r;
                done++;
                while (handed < results.Length && results[handed] != null)
                {
                    progress.Done();
                    inOrder(results[handed]);
                    handed++;
                }
                progress.Report(task, done, jobs.Count);
            }
        });
        progress.Done();
        return results;
    }
}
