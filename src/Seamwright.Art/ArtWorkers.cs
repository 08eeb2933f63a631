using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Seamwright.Art;

/// <summary>
/// A few threads of their own that turn jobs into results, the most urgent first and the largest first among equals,
/// at a priority below the game's thread,
/// so that readying art never takes a frame's time. Handing a job over and taking a result back allocate nothing on
/// the calling thread (the job queue has room up front), so a scene may ask for art in the middle of play.
/// </summary>
internal sealed class ArtWorkers<TJob, TResult> : IDisposable where TResult : class
{
    private readonly Func<TJob, TResult> _work;
    private readonly Func<TJob, long> _size;
    private readonly Func<TJob, int> _urgency;
    private readonly Func<TResult, long> _resultBytes;
    private readonly long _maxWaitingBytes;
    private readonly SemaphoreSlim _taken = new(0);
    private long _waitingBytes;
    private readonly List<TJob> _queue = new(1024);
    private readonly SemaphoreSlim _jobs = new(0);
    private readonly ConcurrentQueue<TResult> _done = new();
    private readonly SemaphoreSlim _finished = new(0);
    private readonly Thread[] _threads;
    private volatile bool _stopping;
    private int _inFlight;

    /// <summary>
    /// <paramref name="urgency"/> is read when a job is picked (lower goes first), so it may change while the job waits.
    /// Results not yet taken may hold at most about <paramref name="maxWaitingBytes"/> (by <paramref name="resultBytes"/>):
    /// past that the workers wait, so that a slow taker does not pile pictures up in memory.
    /// </summary>
    public ArtWorkers(Func<TJob, TResult> work, Func<TJob, long> size, Func<TJob, int> urgency, int threads,
        Func<TResult, long> resultBytes, long maxWaitingBytes)
    {
        _work = work;
        _size = size;
        _urgency = urgency;
        _resultBytes = resultBytes;
        _maxWaitingBytes = maxWaitingBytes;
        _threads = new Thread[Math.Max(1, threads)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Run) { IsBackground = true, Name = "art " + i, Priority = ThreadPriority.BelowNormal };
            _threads[i].Start();
        }
    }

    /// <summary>What the results waiting to be taken hold, by the measure given.</summary>
    public long WaitingBytes => Interlocked.Read(ref _waitingBytes);

    /// <summary>Jobs handed over whose results have not been taken yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public void Submit(TJob job)
    {
        Interlocked.Increment(ref _inFlight);
        lock (_queue) _queue.Add(job);
        _jobs.Release();
    }

    public bool TryTake(out TResult result)
    {
        if (!_done.TryDequeue(out result!)) return false;
        Interlocked.Decrement(ref _inFlight);
        Interlocked.Add(ref _waitingBytes, -_resultBytes(result));
        _taken.Release();
        return true;
    }

    /// <summary>Waits until a result can be taken or the time is up.</summary>
    public void WaitForResult(TimeSpan timeout)
    {
        if (!_done.IsEmpty) return;
        _finished.Wait(timeout);
    }

    private void Run()
    {
        // the runtime does not carry thread priorities over to Linux: the thread's nice value is raised there instead
        NativeHeap.LowerThisThreadsPriority();
        while (!_stopping)
        {
            _jobs.Wait();
            if (_stopping) return;
            TJob job;
            lock (_queue)
            {
                // the largest first, so that no big picture is left alone on one core at the end
                int best = 0, bestUrgency = _urgency(_queue[0]);
                long bestSize = _size(_queue[0]);
                for (int i = 1; i < _queue.Count; i++)
                {
                    int u = _urgency(_queue[i]);
                    long s = _size(_queue[i]);
                    if (u < bestUrgency || u == bestUrgency && s > bestSize) { best = i; bestSize = s; bestUrgency = u; }
                }
                job = _queue[best];
                _queue.RemoveAt(best);
            }
            var result = _work(job);
            // one result may always wait, however large; beyond the bound the worker waits for the taker. The room is
            // taken in one step, so that two workers cannot both find it free.
            long bytes = _resultBytes(result);
            while (!_stopping)
            {
                long waiting = Interlocked.Read(ref _waitingBytes);
                if (waiting > 0 && waiting + bytes > _maxWaitingBytes) { _taken.Wait(50); continue; }
                if (Interlocked.CompareExchange(ref _waitingBytes, waiting + bytes, waiting) == waiting) break;
            }
            if (_stopping) return;
            _done.Enqueue(result);
            _finished.Release();
            bool idle;
            lock (_queue) idle = _queue.Count == 0;
            if (idle) NativeHeap.GiveBack();
        }
    }

    /// <summary>
    /// Stops the workers and waits for a picture still being drawn: nothing of theirs may run on while the renderer
    /// frees what they draw into, or while the process shuts the native libraries down.
    /// </summary>
    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _jobs.Release(_threads.Length);
        _taken.Release(_threads.Length);
        foreach (var t in _threads)
            if (t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(10));
    }
}

/// <summary>What the art workers ask of the C library on Linux.</summary>
internal static class NativeHeap
{
    /// <summary>
    /// Drawing a picture allocates native memory on its thread (Skia's surfaces), which the C library keeps once freed:
    /// this hands what is free back to the system.
    /// </summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    /// <summary>
    /// Asks the C library on Linux to give every block of a megabyte or more pages of its own, handed back to the
    /// system as soon as it is freed. Left to itself it raises that bound to the largest block freed so far, so after
    /// the first picture, pictures and the software GL's textures would come from heaps that only grow.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = mallopt(MmapThreshold, 1 << 20); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    /// <summary>Gives the calling thread a nice value of 10 on Linux, so that the game's thread comes first on a busy machine.</summary>
    public static void LowerThisThreadsPriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = setpriority(0, (uint)gettid(), 10); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int gettid();

    // which 0 is PRIO_PROCESS, which on Linux names one thread when given its thread id
    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int setpriority(int which, uint who, int prio);
}
