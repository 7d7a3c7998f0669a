/*
 * Builds the whole JSON text in memory and only then writes it to disk, so a failure while reading
 * the game leaves no half-written file. Write calls ToJson, which walks the store and the loaded
 * scenes, and WriteObject recurses through each root's children. GameRun.Play calls Write after
 * the loop and before the host quits, while the world and store are still there to read.
 */
using System.Text;
using System.Text.Json;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;

namespace Orrery.Hosting;

/// <summary>
/// The state of a run as JSON: the active scene, every stored preference with its type, the
/// object tree of the loaded scenes (persistent objects last) and the log lines per level.
/// Keys and objects come in a stable order so that two runs can be compared as text.
/// </summary>
public static class StateDump
{
    public static string ToJson(World? world, IPreferenceStore store)
    {
        using var stream = new MemoryStream();
        // This inner block must end before the stream is read: disposing the writer flushes its
        // buffered JSON, and without that the text would be cut short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("activeScene", world?.Scenes.ActiveScene.Name ?? "");

            w.WriteStartArray("loadedScenes");
            if (world is not null)
                foreach (var s in world.Scenes.LoadedScenes) w.WriteStringValue(s.Name);
            w.WriteEndArray();

            w.WriteStartObject("prefs");
            // Ordinal order depends neither on the order of the snapshot nor on the machine's
            // culture.
            foreach (var (key, value) in store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", i);
                        break;
                    // JSON has no number for NaN or the infinities and the writer throws on them,
                    // so only finite floats go out as numbers; NaN falls to the next case and
                    // becomes the text "NaN".
                    case float f when float.IsFinite(f):
                        w.WriteString("type", "float");
                        w.WriteNumber("value", f);
                        break;
                    case float f:
                        w.WriteString("type", "float");
                        w.WriteString("value", f.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", value?.ToString() ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartArray("objects");
            // Without a world the array is still written, but empty.
            if (world is not null)
            {
                foreach (var scene in world.Scenes.LoadedScenes)
                    foreach (var root in scene.GetRootObjects()) WriteObject(w, root, scene.Name);
                foreach (var root in world.Scenes.PersistentScene.GetRootObjects()) WriteObject(w, root, world.Scenes.PersistentScene.Name);
            }
            w.WriteEndArray();

            w.WriteStartObject("logCounts");
            w.WriteNumber("info", Log.InfoCount);
            w.WriteNumber("warning", Log.WarningCount);
            w.WriteNumber("error", Log.ErrorCount);
            w.WriteEndObject();

            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Replaces an existing file; I/O and access errors go to the caller, and Play reports them
    /// without stopping the quit.
    /// </summary>
    public static void Write(string path, World? world, IPreferenceStore store)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, ToJson(world, store));
    }

    /// <summary>
    /// Only roots are given a scene name; children pass null and leave the property out.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, SceneObject obj, string? scene)
    {
        w.WriteStartObject();
        w.WriteString("name", obj.Name);
        if (scene is not null) w.WriteString("scene", scene);
        w.WriteBoolean("active", obj.ActiveSelf);
        // Destroyed children are skipped, and an object with none left gets no "children"
        // property.
        var children = obj.Transform.Children.Where(c => !c.IsDestroyed).ToList();
        if (children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in children) WriteObject(w, c.SceneObject, null);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}
