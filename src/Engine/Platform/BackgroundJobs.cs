namespace Zovanteer.Engine.Platform;

/// <summary>
/// One background thread of the process for the small jobs the main thread hands off in passing (the stores'
/// background writes). Handing a job over allocates nothing, at any moment: the thread pool, asked from the main
/// thread, may make a worker thread or grow its queue on the caller, which would be garbage in a frame of play.
/// The jobs run one after another, in the order they were handed over; a job must not wait for another one.
/// </summary>
public static class BackgroundJobs
{
    private static readonly object Gate = new();
    private static readonly Queue<IThreadPoolWorkItem> Waiting = new(64); // each owner hands itself over at most once at a time

    static BackgroundJobs() => new Thread(RunJobs) { IsBackground = true, Name = "background jobs" }.Start();

    /// <summary>Queues the job; it runs soon on the background thread.</summary>
    public static void Run(IThreadPoolWorkItem job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (Gate)
        {
            Waiting.Enqueue(job);
            Monitor.Pulse(Gate);
        }
    }

    private static void RunJobs()
    {
        while (true)
        {
            IThreadPoolWorkItem job;
            lock (Gate)
            {
                while (Waiting.Count == 0) Monitor.Wait(Gate);
                job = Waiting.Dequeue();
            }
            job.Execute();
        }
    }
}
