namespace Rivulet.Engine.Physics;

/// <summary>
/// A few background threads that run one loop body over 0..n together with the calling thread, in
/// chunks taken in turn. Made once and reused, so a physics step spreads its work without allocating.
/// One loop runs at a time (a second caller, such as another scene on another thread, waits its turn);
/// the caller waits for its loop to finish.
/// </summary>
internal sealed class WorkerPool
{
    private const int Chunk = 64;
    private readonly SemaphoreSlim start = new(0);
    private readonly ManualResetEventSlim done = new(false);
    private readonly int workers;
    private Action<int>? body;
    private int count, next, running;
    private Exception? failure;

    public WorkerPool(int workers)
    {
        this.workers = Math.Max(0, workers);
        for (int i = 0; i < this.workers; i++)
            new Thread(Work) { IsBackground = true, Name = "fluid worker " + i }.Start();
    }

    private static readonly Lazy<WorkerPool> shared = new(() => new WorkerPool(Math.Min(Environment.ProcessorCount, 8) - 1));
    private readonly object gate = new();

    /// <summary>The process's pool: up to seven workers beside the caller.</summary>
    public static WorkerPool Shared => shared.Value;

    /// <summary>The loop on the workers when <paramref name="parallel"/>, else here; the result is the same.</summary>
    public static void For(int n, Action<int> loopBody, bool parallel)
    {
        if (parallel) Shared.For(n, loopBody);
        else for (int i = 0; i < n; i++) loopBody(i);
    }

    public void For(int n, Action<int> loopBody)
    {
        if (workers == 0 || n <= Chunk) { for (int i = 0; i < n; i++) loopBody(i); return; }
        lock (gate) RunAll(n, loopBody);
    }

    private void RunAll(int n, Action<int> loopBody)
    {
        body = loopBody;
        count = n;
        next = 0;
        failure = null;
        running = workers + 1;
        done.Reset();
        start.Release(workers);
        Run();
        done.Wait();
        body = null;
        if (failure != null) throw new AggregateException(failure);
    }

    private void Work()
    {
        while (true)
        {
            start.Wait();
            Run();
        }
    }

    private void Run()
    {
        try
        {
            var b = body!;
            int n = count;
            for (int from = Interlocked.Add(ref next, Chunk) - Chunk; from < n; from = Interlocked.Add(ref next, Chunk) - Chunk)
                for (int i = from, to = Math.Min(from + Chunk, n); i < to; i++) b(i);
        }
        catch (Exception e) { failure = e; }
        finally
        {
            if (Interlocked.Decrement(ref running) == 0) done.Set();
        }
    }
}
