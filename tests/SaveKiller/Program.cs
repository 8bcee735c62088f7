using System.Globalization;
using engine;
using ostrum;

namespace tests;

/// <summary>
/// Saves the whole state again and again: a save node whose record holds the round number, and
/// loose entries that hold it too, all written to disk by one store save. Prints each round once
/// it is on disk. The kill test stops it at random moments and checks what the file holds.
/// Arguments: the preferences file, the key, the IV.
/// </summary>
public static class Program
{
    public const int LooseEntries = 50;

    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: SaveKiller <preferences file> <key> <iv>");
            return 2;
        }
        EngineLog.SetConsole(TextWriter.Null);
        PreferencesStore.instance = PreferencesStore.Open(args[0]);
        EncryptPrefs.SetKey(args[1], args[2]);

        var node = new RoundNode();
        node.Load();
        var round = node.record.round;
        Console.Out.WriteLine("ready " + round.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        while (true)
        {
            round++;
            node.Set(round);
            for (var i = 0; i < LooseEntries; i++) EncryptPrefs.SetInt("loose" + i.ToString(CultureInfo.InvariantCulture), round);
            node.Flush();
            SavedData.Save();
            Console.Out.WriteLine("saved " + round.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
