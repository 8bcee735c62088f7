using System.Collections.Concurrent;
using engine;

namespace ostrum;

/// <summary>
/// Parses tables on worker threads while the calling (main) thread fetches and decrypts the next
/// table's text. One job is one whole table, so each parser is filled by exactly one thread.
/// The bundle and decryption settings are those of <see cref="ConfigLoader"/>, which the host sets.
/// </summary>
public class MultiThreadConfigParser
{
    // Workers sleep on the queue until a table arrives or the queue is closed: no polling.
    private BlockingCollection<ParseConfigInfo> parse_queue_ = new(new ConcurrentQueue<ParseConfigInfo>());
    private readonly List<Thread> threads_ = new();

    public static string CONFIG_AB_NAME => ConfigLoader.CONFIG_AB_NAME;

    public static bool is_encrypt_ => ConfigLoader.isEncrypt;

    public static void SetLoadFromAsset(string assetpath) => ConfigLoader.SetLoadFromAsset(assetpath);

    public static void SetEncrypt(bool isEncrypt, string key, string iv) => ConfigLoader.SetEncrypt(isEncrypt, key, iv);

    public int threadCount => threads_.Count;

    public void Begin(int threadCount)
    {
        if (parse_queue_.IsAddingCompleted) parse_queue_ = new BlockingCollection<ParseConfigInfo>(new ConcurrentQueue<ParseConfigInfo>());
        for (var i = 0; i < threadCount; i++)
        {
            var name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var thread = new Thread(() => WorkLoop(name)) { IsBackground = true, Name = name };
            threads_.Add(thread);
            thread.Start();
        }
    }

    /// <summary>Fetches (and decrypts) the table on this thread and queues it; a missing table throws.</summary>
    public void Load(IConfigParser parser, string asset)
    {
        var text = ConfigLoader.ReadTableText(asset);
        parser.Clear();
        parse_queue_.Add(new ParseConfigInfo(parser, text, asset));
    }

    /// <summary>Helps drain the queue on this thread, then waits for every worker.</summary>
    public void Complete()
    {
        parse_queue_.CompleteAdding();
        WorkLoop(Thread.CurrentThread.Name ?? "main");
        foreach (var t in threads_) t.Join();
        threads_.Clear();
    }

    private void WorkLoop(string name)
    {
        var watch = new StopWatch();
        foreach (var job in parse_queue_.GetConsumingEnumerable())
        {
            try
            {
                job.parser.LoadString(job.content);
                watch.Stamp(string.Format("Thread-[{0}] parser {1} complete!", name, job.fileName));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A bad table must not end the thread: the others still need parsing and Complete joins it.
                EngineLog.Error(string.Format("parse {0} failed! \n{1}", job.fileName, e));
            }
        }
        watch.Stamp(string.Format("Thread-[{0}] finish!", name));
    }
}
