namespace engine;

/// <summary>Runs engine jobs on the thread pool and counts those in flight, so hosts and tests can wait for quiet.</summary>
public static class BackgroundWork
{
    private static int in_flight_;

    public static int inFlight => Volatile.Read(ref in_flight_);

    public static void Run(Action job)
    {
        Interlocked.Increment(ref in_flight_);
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            try
            {
                ((Action)state!)();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, "background job failed");
            }
            finally
            {
                Interlocked.Decrement(ref in_flight_);
            }
        }, job);
    }
}
