using System.Globalization;
using System.Text;
using Orrery.CommandLine;
using Orrery.Engine.Diagnostics;
using Orrery.Hosting;
using Orrery.Monkey;

namespace Orrery.Desktop.Tests;

/// <summary>
/// The test assembly run as a program (<c>dotnet Orrery.Desktop.Tests.dll game-crash-child …</c>):
/// the shipped game, headless, played by the monkey until it is killed. Every change the game
/// makes to its store is printed before the store's writer can see it, and every commit once it is
/// durable, so the parent knows each state the game passed through and what was acknowledged.
/// </summary>
/// <remarks>
/// Lines: <c>OPEN session outcome</c> when a store opens (a restart opens a new one),
/// <c>C session sequence kind key value</c> per change (kind i, f, s, d for a deleted key, x for
/// delete-all; key and text in base64, a float as its bits), <c>A session sequence</c> per commit.
/// </remarks>
public static class GameCrashChild
{
    public const string Mode = "game-crash-child";

    public static int Run(string[] args)
    {
        if (args.Length != 4 || args[0] != Mode)
        {
            Console.Error.WriteLine($"usage: {Mode} <content folder> <data folder> <seed>");
            return 2;
        }
        var seed = int.Parse(args[3], CultureInfo.InvariantCulture);
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        var options = new GameOptions { Headless = true, DataDirectory = args[2], Language = "en", Seed = seed };
        var output = Console.Out;
        var session = 0;
        using var host = new GameHost(options, args[1], new HeadlessBackend())
        {
            PlatformStarted = platform =>
            {
                var s = ++session;
                var store = platform.Store;
                store.Queued += (sequence, key, value) => output.WriteLine(Change(s, sequence, key, value));
                store.Committed += sequence => output.WriteLine($"A {s} {sequence}");
                output.WriteLine($"OPEN {s} {store.OpenReport.Outcome}");
            },
        };
        if (host.Start() is { } failure)
        {
            Console.Error.WriteLine(failure.Message);
            return failure.Code;
        }
        MonkeyRun.Play(host, 24 * 3600, seed, new MonkeyTally());
        return 0;
    }

    private static string Change(int session, long sequence, string? key, object? value)
    {
        if (key is null) return $"C {session} {sequence} x - -";
        var k = B64(key);
        return value switch
        {
            null => $"C {session} {sequence} d {k} -",
            int i => $"C {session} {sequence} i {k} {i.ToString(CultureInfo.InvariantCulture)}",
            float f => $"C {session} {sequence} f {k} {BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture)}",
            string t => $"C {session} {sequence} s {k} {B64(t)}",
            _ => throw new NotImplementedException(value.GetType().Name),
        };
    }

    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
}
