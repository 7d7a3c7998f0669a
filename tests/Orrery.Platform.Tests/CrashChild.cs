/*
 * The first output line is READY or REFUSED, and the parent waits for it. After that a single loop
 * writes a change, reads its sequence number, and prints the acknowledgement or queues it for the
 * Committed handler. One lock guards both the queue and the printing of acknowledgements. Values
 * grow by one with each pass, so a reader can tell the newer of two changes by the larger number.
 */
using System.Globalization;
using Orrery.Engine.Diagnostics;

namespace Orrery.Platform.Tests;

/// <summary>
/// The test assembly run as a program (<c>dotnet Orrery.Platform.Tests.dll crash-child …</c>): the
/// child process of the crash and second-copy tests. It starts the platform on a data folder and
/// changes keys as fast as a busy game would, printing "ACK key value" for each change only once the
/// store has reported it durable, until it is killed.
/// </summary>
public static class CrashChild
{
    public const string Mode = "crash-child";
    public const int KeyCount = 24;
    public const int BatchKeys = 6;

    public static int Main(string[] args)
    {
        if (args.Length != 4 || args[0] != Mode)
        {
            Console.Error.WriteLine($"usage: {Mode} <data folder> <first value> <seed>");
            return 2;
        }
        var dataDirectory = args[1];
        var first = int.Parse(args[2], CultureInfo.InvariantCulture);
        var random = new Random(int.Parse(args[3], CultureInfo.InvariantCulture));
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });

        var start = PlatformServices.Start(new PlatformOptions
        {
            DataDirectory = dataDirectory,
            InstallPrefs = false,
            Store = new Storage.PreferenceStoreOptions { BackupCount = 2 },
        });
        if (!start.Started)
        {
            Console.Out.WriteLine("REFUSED " + start.RefusalMessage);
            return start.ExitCode;
        }
        var store = start.Services!.Store;
        var gate = new object();
        var waiting = new Queue<(long Sequence, string Line)>();
        // The queue is filled in sequence order, so it is enough to look at its front and stop at
        // the first line that is not yet durable.
        store.Committed += durable =>
        {
            lock (gate)
            {
                while (waiting.Count > 0 && waiting.Peek().Sequence <= durable) Console.Out.WriteLine(waiting.Dequeue().Line);
            }
        };
        Console.Out.WriteLine("READY " + store.OpenReport.Outcome);

        for (var i = 0; ; i++)
        {
            var value = first + i;
            string line;
            // Every fifth pass writes one value to all batch keys and acknowledges them with a
            // single line. Starting from 100000, pass 5 prints "ACK batch 100005", and pass 7
            // prints "ACK float/7 100007".
            if (i % 5 == 0)
            {
                store.Batch(() =>
                {
                    for (var j = 0; j < BatchKeys; j++) store.SetInt($"batch/{j}", value);
                });
                line = $"ACK batch {value}";
            }
            else
            {
                var k = i % KeyCount;
                var key = KeyName(k);
                switch (k % 3)
                {
                    case 0: store.SetInt(key, value); break;
                    case 1: store.SetFloat(key, value); break;
                    default: store.SetString(key, value.ToString(CultureInfo.InvariantCulture)); break;
                }
                line = $"ACK {key} {value}";
            }
            var sequence = store.LastSequence;
            // The commit may finish before the line is queued. Checking the durable number under
            // the lock that the handler also takes closes that gap; otherwise such a line would
            // sit in the queue until a later commit.
            lock (gate)
            {
                if (sequence <= store.DurableSequence) Console.Out.WriteLine(line);
                else waiting.Enqueue((sequence, line));
            }
            // Occasional backups, flushes and pauses vary what a kill interrupts. The seed repeats
            // these choices but not their timing.
            if (random.Next(40) == 0) store.Backup();
            if (random.Next(60) == 0) store.Flush();
            if (random.Next(3) == 0) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The remainder must select the same type here as in the switch in Main, because CrashTests
    /// reads the expected type from the text before the slash.
    /// </summary>
    public static string KeyName(int k) => (k % 3) switch
    {
        0 => $"int/{k}",
        1 => $"float/{k}",
        _ => $"text/{k}",
    };
}
