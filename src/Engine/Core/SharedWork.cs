using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>Independent pieces of one job shared out between the calling thread and a few pool threads.</summary>
public static class SharedWork
{
    /// <summary>Runs <paramref name="work"/> once for every index below <paramref name="count"/>, taken in order, on the
    /// calling thread and on up to <paramref name="threads"/> - 1 pool threads. Returns when every piece is done; a
    /// pool thread that starts after the last piece was taken finds nothing to do and is not waited for (a busy pool
    /// never holds the caller up). <paramref name="work"/> keeps its own results and faults: an exception that
    /// escapes it is thrown here, that of the lowest index, once every piece is done.</summary>
    public static void Run(int count, int threads, Action<int> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (count <= 0) return;
        var job = new Job(count, work);
        for (int t = Math.Min(threads, count) - 1; t > 0; t--)
            ThreadPool.UnsafeQueueUserWorkItem(static j => j.Work(), job, preferLocal: false);
        job.Work();
        job.Done.Wait();
        job.Fault?.Throw();
    }

    sealed class Job
    {
        readonly int _count;
        readonly Action<int> _work;
        int _next = -1, _left;
        int _faultIndex = int.MaxValue;
        public ExceptionDispatchInfo Fault;
        public readonly ManualResetEventSlim Done = new(false);

        public Job(int count, Action<int> work)
        {
            _count = count;
            _left = count;
            _work = work;
        }

        public void Work()
        {
            for (int i; (i = Interlocked.Increment(ref _next)) < _count;)
            {
                try { _work(i); }
                catch (Exception e)
                {
                    lock (this)
                        if (i < _faultIndex) { _faultIndex = i; Fault = ExceptionDispatchInfo.Capture(e); }
                }
                if (Interlocked.Decrement(ref _left) == 0) Done.Set();
            }
        }
    }
}
