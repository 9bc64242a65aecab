using Busline.Engine.Logging;
using Busline.Engine.Storage;

namespace Busline.StoreChild;

/// <summary>
/// A second process on the settings file, for the store's tests: it writes, says so, then waits to be killed,
/// so the test can check what a crash right after a write leaves behind.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // <dataDir> race <key> <first> <step> <count>: raises <key> to first, first + step, ... and adds 1 to "Score"
        // each time, then exits; two of these at once show whether a write of one is lost to the other.
        if (args.Length == 6 && args[1] == "race")
        {
            var n = (string t) => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
            using var racer = SqliteSettingsStore.Open(args[0], new GameLog(new StderrSink()));
            for (var i = 0; i < n(args[5]); i++)
            {
                racer.RaiseInt(args[2], n(args[3]) + i * n(args[4]));
                racer.AddInt("Score", 1);
            }
            Console.Out.WriteLine("done");
            return 0;
        }

        // <dataDir> set <key> <value> [<key> <value>...]
        if (args.Length < 4 || args[1] != "set" || args.Length % 2 != 0)
        {
            Console.Error.WriteLine("usage: Busline.StoreChild <dataDir> set <key> <value> [<key> <value>...]");
            return 2;
        }

        var store = SqliteSettingsStore.Open(args[0], new GameLog(new StderrSink()));
        for (var i = 2; i < args.Length; i += 2)
            store.SetInt(args[i], int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture));

        Console.Out.WriteLine("written");
        Console.Out.Flush();

        // Never close the store: the test kills this process while the connection is still open.
        Thread.Sleep(Timeout.Infinite);
        GC.KeepAlive(store);
        return 0;
    }
}
