/*
 * Generates a throwaway content folder of linked rooms, runs the game's exploration over it in
 * this process and prints the elapsed time. Write copies the shipped start-up content, points the
 * menu at Room1 and stores one scene per room, whose text comes from Room; Main then registers the
 * puzzle type and passes the folder to GameRun.Run. The parts are joined by names alone: scene
 * names, item keys such as key_1 and state keys such as p1 or door must agree between the build
 * list, the inventory template and the scenes.
 */
using System.Diagnostics;
using System.Text;
using Orrery.Engine.Content;
using Orrery.Hosting;

namespace Orrery.ExploreBench;

/// <summary>
/// How long the dead-end finder takes on a game of the planned size: seven rooms in a row, seventeen
/// puzzles (three in each of the first three rooms, two in the others; each opens the next), a key
/// per room that the last puzzle reveals and the room's door takes, a door back, and in every room
/// an optional lever the player may pull or leave, so that left-over choices multiply the states as
/// they do in a real house.
/// Usage: Orrery.ExploreBench [--rooms N] [--keep]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rooms = 7;
        var keep = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rooms") rooms = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--keep") keep = true;
        }
        var root = Path.Combine(Path.GetTempPath(), "orrery-explore-bench-" + Environment.ProcessId);
        try
        {
            var puzzles = Write(root, rooms);
            // The scenes name their puzzle component "BenchPuzzle" as text, so the assembly
            // holding that type has to be registered before the run loads them.
            ContentTypes.Register(typeof(BenchPuzzle).Assembly);
            Console.WriteLine($"Dead-end finder benchmark: {rooms} rooms, {puzzles} puzzles, in '{root}'");
            // The clock starts after the content has been written, so the figure covers the game
            // run alone, including its own start-up.
            var clock = Stopwatch.StartNew();
            var code = GameRun.Run(["--explore", "--content", root, "--roads", Path.Combine(root, "roads")]);
            Console.WriteLine($"exit code {code} after {clock.Elapsed.TotalSeconds:0.0} s");
            return code;
        }
        finally
        {
            // Write can fail before the folder exists, for instance when Shipped finds nothing.
            // Deleting a missing folder would throw here and hide that first exception.
            if (!keep && Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Climbs from the folder of the running binary until a parent holds content/build.json, so the
    /// benchmark works from any build output folder below the source tree, whatever the current
    /// directory.
    /// </summary>
    private static string Shipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("no content folder above the benchmark");
    }

    /// <summary>The shipped start-up scene, menu and interface, and the benchmark's rooms; the number of puzzles.</summary>
    private static int Write(string root, int rooms)
    {
        var shipped = Shipped();
        // The skip test is a plain text prefix on the relative path, so it leaves out everything
        // at the top level whose name begins with "art" or "scenes". The two scenes still needed
        // are copied separately below.
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, file);
            if (relative.StartsWith("art", StringComparison.Ordinal) || relative.StartsWith("scenes", StringComparison.Ordinal)) continue;
            var target = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.Copy(Path.Combine(shipped, "scenes", "Preloader.scene.json"), Path.Combine(root, "scenes", "Preloader.scene.json"));
        // The replacement needs this exact spelling and spacing in the menu scene. If the text is
        // not found, Replace changes nothing and the menu still leads to EntranceHall, which the
        // new build list does not contain.
        File.WriteAllText(Path.Combine(root, "scenes", "MainMenu.scene.json"),
            File.ReadAllText(Path.Combine(shipped, "scenes", "MainMenu.scene.json")).Replace("\"sceneName\": \"EntranceHall\"", "\"sceneName\": \"Room1\"", StringComparison.Ordinal));
        var names = Enumerable.Range(1, rooms).Select(r => "Room" + r).ToList();
        File.WriteAllText(Path.Combine(root, "build.json"), "{ \"scenes\": [\"Preloader\", \"MainMenu\", " + string.Join(", ", names.Select(n => $"\"{n}\"")) + "] }");
        // The index starts at zero and the rooms at one, so i + 1 makes key_1 the key that Room1
        // hands out and takes back.
        var items = string.Join(", ", names.Select((_, i) => $"{{ \"key\": \"key_{i + 1}\", \"icon\": \"sprites/icons/old_key.png\", \"name\": \"Item/old_key\" }}"));
        // Replaces the template if the loop above copied one. The resources folder itself also
        // comes from that loop.
        File.WriteAllText(Path.Combine(root, "resources", "InventoryManager.template.json"),
            $"{{ \"name\": \"InventoryManager\", \"components\": [{{ \"type\": \"InventoryManager\", \"itemsList\": [{items}] }}] }}");
        var total = 0;
        for (var r = 1; r <= rooms; r++)
        {
            // With seven rooms this gives 3 × 3 + 4 × 2 = 17 puzzles.
            var count = r <= 3 ? 3 : 2;
            total += count;
            File.WriteAllText(Path.Combine(root, "scenes", $"Room{r}.scene.json"), Room(r, rooms, count));
        }
        return total;
    }

    /// <summary>
    /// Builds the scene as JSON text, with doubled braces standing for literal ones inside
    /// interpolated strings. Objects before the door end with a comma and the door does not, so
    /// anything added after it must bring its own leading comma, as Back does.
    /// </summary>
    private static string Room(int r, int rooms, int puzzles)
    {
        var sb = new StringBuilder("[\n  { \"template\": \"UI\" },\n");
        sb.Append("  { \"name\": \"Main Camera\", \"tag\": \"MainCamera\", \"position\": [6.4, 3.6, -10], \"components\": [{ \"type\": \"Camera\", \"orthographicSize\": 3.6 }] },\n");
        // These are the states the room's conditions and changes refer to, each with its starting
        // value. A new state key used further down needs an entry here as well.
        var declarations = new List<string> { "{ \"name\": \"door\", \"defValue\": \"Closed\", \"posibleValues\": [\"Closed\", \"Open\"] }", "{ \"name\": \"lever\", \"defValue\": \"Up\", \"posibleValues\": [\"Up\", \"Down\"] }" };
        for (var p = 1; p <= puzzles; p++) declarations.Add($"{{ \"name\": \"p{p}\", \"defValue\": \"No\", \"posibleValues\": [\"No\", \"Yes\"] }}");
        sb.Append($"  {{ \"name\": \"Checkpoints\", \"components\": [{{ \"type\": \"CheckStatesContainer\", \"infosList\": [{string.Join(", ", declarations)}] }}] }},\n");
        for (var p = 1; p <= puzzles; p++)
        {
            // The first puzzle starts active and unconditional; each later one waits for its
            // predecessor, so puzzle 3 appears once p2 is "Yes". Solving a puzzle calls
            // SqmChangeState on the same object, which sets that puzzle's own state and so opens
            // the next.
            var open = p == 1 ? "" : $"{{ \"type\": \"SqmLogicBehaviour\", \"logicPair\": {{ \"stateKey\": \"p{p - 1}\", \"stateVal\": \"Yes\" }} }}, {{ \"type\": \"SqmActivatorGm\" }}, ";
            sb.Append($"  {{ \"name\": \"Puzzle{p}\", \"active\": {(p == 1 ? "true" : "false")}, \"position\": [{1 + p}, 5, 0], \"components\": [{open}"
                + $"{{ \"type\": \"SqmChangeState\", \"sets\": [{{ \"stateKey\": \"p{p}\", \"stateVal\": \"Yes\" }}] }}, "
                + $"{{ \"type\": \"BenchPuzzle\", \"key\": \"p_BENCH_{r}_{p}_\", \"onSolved\": [{{ \"target\": \"Puzzle{p}\", \"component\": \"SqmChangeState\", \"method\": \"ChangeChekpoint\" }}] }}] }},\n");
        }
        // The key shows while the last puzzle is solved, the key is not carried and the door is
        // closed. The door condition matters after use: the key has then left the inventory, and
        // without it the key would appear again.
        sb.Append($"  {{ \"name\": \"Key\", \"active\": false, \"position\": [3, 2, 0], \"components\": [{{ \"type\": \"BoxCollider2D\", \"size\": [0.8, 0.8] }}, "
            + $"{{ \"type\": \"SqmLogicBehaviour\", \"operation\": \"And\", \"paramPairs\": [{{ \"stateKey\": \"p{puzzles}\", \"stateVal\": \"Yes\" }}, {{ \"stateKey\": \"key_{r}\", \"stateVal\": \"False\", \"valueType\": \"InventoryItem\" }}, {{ \"stateKey\": \"door\", \"stateVal\": \"Closed\" }}] }}, "
            + $"{{ \"type\": \"SqmActivatorGm\" }}, {{ \"type\": \"InventoryChangeObject\", \"key\": \"key_{r}\", \"action\": \"ADD\", \"playSound\": false }}, "
            + "{ \"type\": \"OnColliderClick\", \"OnClick\": [{ \"target\": \".\", \"component\": \"InventoryChangeObject\", \"method\": \"ChangeInventory\" }] }] },\n");
        // Pulling the lever sets "Down", which ends the condition that shows it, so it works once.
        // Nothing else in the room reads this state, so each lever can double the states to
        // explore: seven rooms allow up to 2^7 = 128 combinations.
        sb.Append("  { \"name\": \"Lever\", \"position\": [6, 2, 0], \"components\": [{ \"type\": \"BoxCollider2D\", \"size\": [0.8, 0.8] }, "
            + "{ \"type\": \"SqmLogicBehaviour\", \"logicPair\": { \"stateKey\": \"lever\", \"stateVal\": \"Up\" } }, { \"type\": \"SqmActivatorGm\" }, "
            + "{ \"type\": \"SqmChangeState\", \"sets\": [{ \"stateKey\": \"lever\", \"stateVal\": \"Down\" }] }, "
            + "{ \"type\": \"OnColliderClick\", \"OnClick\": [{ \"target\": \".\", \"component\": \"SqmChangeState\", \"method\": \"ChangeChekpoint\" }] }] },\n");
        sb.Append("  { \"name\": \"Door\", \"position\": [11, 3.6, 0], \"children\": [\n");
        // DoorClosed and DoorOpen are tied to opposite values of the door state, so using the key,
        // which sets "Open", swaps one for the other.
        sb.Append($"    {{ \"name\": \"DoorClosed\", \"components\": [{{ \"type\": \"BoxCollider2D\", \"size\": [1.5, 3] }}, {{ \"type\": \"SqmLogicBehaviour\", \"logicPair\": {{ \"stateKey\": \"door\", \"stateVal\": \"Closed\" }} }}, {{ \"type\": \"SqmActivatorGm\" }}, "
            + $"{{ \"type\": \"OnReactWithItemInventoryChange\", \"itemKey\": \"key_{r}\" }}, {{ \"type\": \"InventoryChangeObject\", \"key\": \"key_{r}\", \"action\": \"REMOVE\", \"playSound\": false }}, "
            + "{ \"type\": \"SqmChangeState\", \"sets\": [{ \"stateKey\": \"door\", \"stateVal\": \"Open\" }] }, "
            + $"{{ \"type\": \"OnReactWithItemCallback\", \"itemKey\": \"key_{r}\", \"onSucces\": [{{ \"target\": \"Door/DoorClosed\", \"component\": \"SqmChangeState\", \"method\": \"ChangeChekpoint\" }}] }}] }},\n");
        // The last room has no next scene, so its open door gets no loader and no click handler
        // and the chain ends there.
        var through = r < rooms ? $", {{ \"type\": \"SceneLoadByName\", \"sceneName\": \"Room{r + 1}\", \"minimalDelay\": 0.25 }}, {{ \"type\": \"OnColliderClick\", \"OnClick\": [{{ \"target\": \".\", \"component\": \"SceneLoadByName\", \"method\": \"Load\" }}] }}" : "";
        sb.Append($"    {{ \"name\": \"DoorOpen\", \"active\": false, \"components\": [{{ \"type\": \"BoxCollider2D\", \"size\": [1.5, 3] }}, {{ \"type\": \"SqmLogicBehaviour\", \"logicPair\": {{ \"stateKey\": \"door\", \"stateVal\": \"Open\" }} }}, {{ \"type\": \"SqmActivatorGm\" }}{through}] }}\n  ] }}");
        if (r > 1)
            sb.Append($",\n  {{ \"name\": \"Back\", \"position\": [1, 3.6, 0], \"components\": [{{ \"type\": \"BoxCollider2D\", \"size\": [1, 3] }}, {{ \"type\": \"SceneLoadByName\", \"sceneName\": \"Room{r - 1}\", \"minimalDelay\": 0.25 }}, {{ \"type\": \"OnColliderClick\", \"OnClick\": [{{ \"target\": \".\", \"component\": \"SceneLoadByName\", \"method\": \"Load\" }}] }}] }}");
        sb.Append("\n]\n");
        return sb.ToString();
    }
}
