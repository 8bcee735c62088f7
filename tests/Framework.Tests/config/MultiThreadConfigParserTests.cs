/*
 * Runs MultiThreadConfigParser through its cycle: Begin starts the workers, Load fetches a table
 * and queues it, and Complete returns once the queue is parsed and the workers are gone. The
 * tables are written under ConfigAB in the test's folder, and CountingParser records how often and
 * on which thread each one was parsed. The tests vary the number of workers and cover reuse, a
 * table that fails to parse, encrypted tables and a missing table.
 */
using System.Collections.Concurrent;
using engine;
using ostrum;
using testkit;
using Xunit;
using static tests.ConfigTestText;

namespace tests;

/// <summary>Worker-thread parsing of tables fetched from the built-in resources' "ConfigAB" folder.</summary>
public sealed class MultiThreadConfigParserTests : BuiltinConfigTest
{
    public MultiThreadConfigParserTests()
    {
        ConfigLoader.SetLoadFromAsset("ConfigAB");
    }

    /// <summary>Counts how often it was parsed and on which thread.</summary>
    private sealed class CountingParser : ConfigParser<KeyTextRow>
    {
        public int parses;
        public string? threadName;
        /// <summary>
        /// Called on the thread that parsed the table, and only after a successful parse, so parses
        /// stays 0 for a table that fails.
        /// </summary>
        public override void OnParseComplete()
        {
            // The name first: a reader that sees the count must also see the name.
            Volatile.Write(ref threadName, Thread.CurrentThread.Name);
            Interlocked.Increment(ref parses);
        }
    }

    private void WriteTables(params string[] names)
    {
        // Each table gets a different row count, 50, 51 and 52 for three names, and its own name
        // as key prefix, so a parser handed the wrong table's text would be noticed.
        for (var i = 0; i < names.Length; i++) dir_.Write("ConfigAB/" + names[i] + ".txt", KeyTextTable(50 + i, names[i]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryQueuedTableIsParsedOnceBeforeCompleteReturns(int threads)
    {
        WriteTables("A", "B", "C");
        var parsers = new[] { new CountingParser(), new CountingParser(), new CountingParser() };
        var mt = new MultiThreadConfigParser();
        mt.Begin(threads);
        Assert.Equal(threads, mt.threadCount);
        mt.Load(parsers[0], "A");
        mt.Load(parsers[1], "B");
        mt.Load(parsers[2], "C");
        mt.Complete();

        // Complete brings the count back to zero, which also shows that the workers ended before
        // the results are read below.
        Assert.Equal(0, mt.threadCount);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(1, parsers[i].parses);
            Assert.Equal(50 + i, parsers[i].GetDatas().Count);
        }
        // Table C has 52 rows, and row 50 joins the prefix and the ID into "C50".
        Assert.Equal("C50", parsers[2].GetData(50)!.KeyName);
        if (threads == 0)
        {
            // With no workers the calling thread parses everything itself.
            Assert.All(parsers, p => Assert.Equal(Thread.CurrentThread.Name, p.threadName));
        }
        var stamps = log_.messages.Where(m => m.Contains(" parser ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, stamps.Length);
        Assert.All(stamps, s => Assert.Matches(@"^\[Info\]:Thread-\[.+\] parser [ABC] complete! Stamp: \d+ms Total: \d+ms$", s));
        // One finish line per worker and one more: a single line with no workers, three with two.
        Assert.Equal(threads + 1, log_.messages.Count(m => m.Contains("] finish!", StringComparison.Ordinal)));
        log_.AssertClean();
    }

    [Fact]
    public void WorkersCanBeBegunAgain()
    {
        WriteTables("A");
        // One instance serves both rounds, so Complete must leave it in a state from which Begin
        // can start again.
        var mt = new MultiThreadConfigParser();
        for (var round = 0; round < 2; round++)
        {
            var p = new CountingParser();
            mt.Begin(2);
            mt.Load(p, "A");
            mt.Complete();
            Assert.Equal(1, p.parses);
        }
        log_.AssertClean();
    }

    [Fact]
    public void TableThatFailsOnAWorkerIsLoggedAndTheOthersStillParse()
    {
        WriteTables("A", "C");
        // KeyTextRow has no member for the column Nope, so parsing throws on the header, before
        // any row is read.
        dir_.Write("ConfigAB/Bad.txt", "ID\tNope\n\t\n1\tx");
        var good = new CountingParser();
        var bad = new CountingParser();
        var last = new CountingParser();
        var mt = new MultiThreadConfigParser();
        mt.Begin(1);
        mt.Load(bad, "Bad");
        mt.Load(good, "A");
        // Let the single worker take the jobs, so the failure really happens off the calling thread.
        SpinWait.SpinUntil(() => Volatile.Read(ref good.parses) == 1, TimeSpan.FromSeconds(10));
        // Begin(1) starts a single worker, and its name is "0". Seeing that name proves the table
        // was not parsed by the calling thread inside Complete.
        Assert.Equal("0", good.threadName);
        mt.Load(last, "C");
        mt.Complete();

        Assert.Equal(1, good.parses);
        Assert.Equal(1, last.parses);
        Assert.Equal(0, bad.parses);
        // The worker catches the exception, logs it with the table's name and goes on with the
        // queue. Were it to escape, the tables behind it would stay unparsed.
        var error = Assert.Single(log_.errors);
        Assert.StartsWith("parse Bad failed! \nSystem.IO.InvalidDataException: config struct which not find property Nope", error);
    }

    [Fact]
    public void EncryptedTablesAreDecryptedOnTheCallingThread()
    {
        dir_.Write("ConfigAB/Secret.txt", EncryptUtil.Encrypt(KeyTextTable(3, "s"), Key, IV));
        // The setting is static and so applies to all instances. It has to be made before Load,
        // which would otherwise pass the Base64 text on as a table.
        MultiThreadConfigParser.SetEncrypt(true, Key, IV);
        Assert.True(MultiThreadConfigParser.is_encrypt_);
        Assert.Equal("ConfigAB", MultiThreadConfigParser.CONFIG_AB_NAME);
        var p = new CountingParser();
        var mt = new MultiThreadConfigParser();
        mt.Begin(1);
        mt.Load(p, "Secret");
        mt.Complete();
        Assert.Equal("s3", p.GetData(3)!.KeyName);
        log_.AssertClean();
    }

    [Fact]
    public void MissingTableFailsLoadAndLeavesTheWorkersJoinable()
    {
        var mt = new MultiThreadConfigParser();
        mt.Begin(2);
        // A missing table fails in Load itself, on the calling thread, and nothing is queued for
        // it. Complete must still be called afterwards to end the two workers.
        Assert.Throws<InvalidOperationException>(() => mt.Load(new CountingParser(), "Missing"));
        mt.Complete();
        Assert.Equal(0, mt.threadCount);
        Assert.Equal(new[] { "[Error]:load text asset failed by filename ConfigAB Missing" }, log_.errors);
    }
}
