using System.Collections.Concurrent;
using System.Diagnostics;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>
/// Textures by content path. A scene's images are got ready before it is shown: read from their
/// files and given their smaller levels (so art drawn below its size stays smooth) on worker
/// threads while the current scene goes on, then handed to the graphics card a few a frame. An
/// image asked for that nobody prepared is loaded there and then.
///
/// Each texture remembers the scenes that drew it. When a scene unloads, the textures no other
/// loaded scene uses are kept as spares for the next visit, as long as all textures together stay
/// within <see cref="BudgetBytes"/>: beyond it the spares least recently drawn are given up first
/// (never those in use, nor those got ready for the scene coming next). Textures drawn by objects
/// that survive scene changes stay until the window closes.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Images read and not yet on the graphics card at most: enough to keep the cores busy, few
    /// enough that read pictures do not pile up in memory while they wait for their turn.
    /// </summary>
    private static readonly int Readers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private readonly string _contentRoot;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly List<Pending> _pendingOrder = [];
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(ScenePreparation Preparation, IReadOnlyList<string> Images)> _scanned = new();
    private readonly SemaphoreSlim _readers = new(Readers);
    private readonly List<Entry> _spares = [];
    private int _frame;

    public TextureCache(string contentRoot)
    {
        _contentRoot = contentRoot;
        LargeBlocks.ReturnWhenFreed();
    }

    /// <summary>The folder content-relative image paths are read from.</summary>
    public string ContentRoot => _contentRoot;

    /// <summary>How much all textures may take before spares (textures no loaded scene uses) are given up, least recently drawn first.</summary>
    public long BudgetBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>Textures on the graphics card.</summary>
    public int Count => _entries.Count;

    /// <summary>Images being read or waiting to be handed over.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>What the textures take on the graphics card (their smaller levels included).</summary>
    public long Bytes { get; private set; }

    /// <summary>Images drawn that nobody had prepared, loaded in the frame that drew them first.</summary>
    public int Unprepared { get; private set; }

    public bool Contains(string path) => _entries.ContainsKey(path);

    /// <summary>The texture of a content-relative image path, or null (logged once) when the file cannot be loaded.</summary>
    public Texture2D? Get(string path, Scene? user)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_entries.TryGetValue(path, out var entry))
        {
            entry.Use(user, _frame);
            return entry.Texture;
        }
        if (_pending.TryGetValue(path, out var pending))
        {
            // Drawn before its turn came. A picture already read goes up now; one still waiting for
            // a reader (whose places may all be held by pictures waiting here) is read here and now.
            if (pending.Task.IsCompleted) entry = Finish(pending);
            else
            {
                _pending.Remove(path);
                pending.Superseded = true;
                Unprepared++;
                entry = Upload(path, Read(FullPath(path)));
                foreach (var p in pending.Preparations) p.Complete();
                pending.Preparations.Clear();
            }
        }
        else
        {
            if (_missing.Contains(path)) return null;
            var full = FullPath(path);
            if (!File.Exists(full))
            {
                _missing.Add(path);
                Log.Error($"Image file '{path}' not found under '{_contentRoot}'");
                return null;
            }
            Unprepared++;
            entry = Upload(path, Read(full));
        }
        if (entry is null) return null;
        entry.Use(user, _frame);
        return entry.Texture;
    }

    /// <summary>
    /// Starts getting images ready for a scene: the scan runs on a worker thread, the images it
    /// finds are read there too, and the preparation is complete once all are on the graphics card.
    /// </summary>
    public void Prepare(ScenePreparation preparation, Func<IReadOnlyList<string>> scan)
    {
        preparation.AddWork();
        Task.Run(() =>
        {
            IReadOnlyList<string> images = [];
            try
            {
                images = scan();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The images of scene '{preparation.SceneName}' could not be looked up: {e.Message}");
            }
            // Announced before the scan counts as done, so the preparation never looks finished early.
            preparation.AddWork(images.Count);
            _scanned.Enqueue((preparation, images));
            preparation.Complete();
        });
    }

    /// <summary>
    /// Once a frame on the drawing thread: takes in what the scans found and hands read images to
    /// the graphics card, oldest first, for about <paramref name="budgetMilliseconds"/> (one at least).
    /// </summary>
    public void Pump(double budgetMilliseconds)
    {
        _frame++;
        while (_scanned.TryDequeue(out var scanned))
            foreach (var image in scanned.Images) Register(scanned.Preparation, image);
        if (_pendingOrder.Count == 0) return;
        // New pictures make room by giving up spares, so a room's pictures do not pile up on the last ones'.
        if (Bytes > BudgetBytes) Trim();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < _pendingOrder.Count;)
        {
            var pending = _pendingOrder[i];
            if (!pending.Task.IsCompleted)
            {
                i++;
                continue;
            }
            if (pending.Superseded)
            {
                Discard(pending);
                continue;
            }
            Finish(pending);
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds) break;
        }
    }

    private void Register(ScenePreparation preparation, string path)
    {
        if (_entries.TryGetValue(path, out var entry))
        {
            // Wanted again soon: kept for the scene being got ready.
            entry.LastUsed = _frame;
            entry.Reserve(preparation);
            preparation.Complete();
            return;
        }
        if (_pending.TryGetValue(path, out var pending))
        {
            pending.Preparations.Add(preparation);
            return;
        }
        if (_missing.Contains(path))
        {
            preparation.Complete();
            return;
        }
        var full = FullPath(path);
        // A reader's place is given back once its picture is on the graphics card (see Finish).
        pending = new Pending(path, Task.Run(async () =>
        {
            await _readers.WaitAsync().ConfigureAwait(false);
            try
            {
                return Read(full);
            }
            catch
            {
                _readers.Release();
                throw;
            }
        }));
        pending.Preparations.Add(preparation);
        _pending[path] = pending;
        _pendingOrder.Add(pending);
    }

    /// <summary>A picture read for nothing (it was read again on the spot): freed, its reader's place given back.</summary>
    private void Discard(Pending pending)
    {
        _pendingOrder.Remove(pending);
        if (!pending.Task.IsCompletedSuccessfully) return;
        if (pending.Task.Result is { } image) Raylib.UnloadImage(image);
        _readers.Release();
    }

    /// <summary>A read image onto the graphics card, its preparations told.</summary>
    private Entry? Finish(Pending pending)
    {
        _pending.Remove(pending.Path);
        _pendingOrder.Remove(pending);
        // A reader that failed gave its place back itself.
        Image? read = null;
        if (pending.Task.IsCompletedSuccessfully)
        {
            read = pending.Task.Result;
            _readers.Release();
        }
        var entry = Upload(pending.Path, read);
        foreach (var p in pending.Preparations)
        {
            entry?.Reserve(p);
            p.Complete();
        }
        return entry;
    }

    private Entry? Upload(string path, Image? read)
    {
        if (read is not { } image)
        {
            _missing.Add(path);
            Log.Error($"Image file '{path}' could not be loaded");
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            _missing.Add(path);
            Log.Error($"Image file '{path}' could not be loaded");
            return null;
        }
        Raylib.SetTextureFilter(texture, SmoothFilter(texture));
        QuadDrawer.Tap?.TextureLoaded(texture, path, SmoothFilter(texture));
        var entry = new Entry(texture, SizeOf(texture)) { LastUsed = _frame };
        _entries[path] = entry;
        Bytes += entry.Bytes;
        return entry;
    }

    /// <summary>
    /// An image file with its smaller levels, in main memory, or null when it cannot be read.
    /// Only touches the library's image functions, so it may run on any thread.
    /// </summary>
    internal static Image? Read(string fullPath)
    {
        var image = Raylib.LoadImage(fullPath);
        if (!Raylib.IsImageValid(image)) return null;
        // Smaller levels keep scaled-down art smooth; a one-pixel image has none.
        if (image.Width > 1 || image.Height > 1) Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>An image file as a texture that stays smooth when drawn smaller than its art, or null when it cannot be loaded.</summary>
    internal static Texture2D? LoadSmooth(string fullPath)
    {
        if (Read(fullPath) is not { } image) return null;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture)) return null;
        Raylib.SetTextureFilter(texture, SmoothFilter(texture));
        return texture;
    }

    internal static TextureFilter SmoothFilter(Texture2D texture) => texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear;

    private static long SizeOf(Texture2D t)
    {
        var level = (long)Raylib.GetPixelDataSize(t.Width, t.Height, t.Format);
        // Each smaller level is a quarter of the one above: a third more in all.
        return t.Mipmaps > 1 ? level * 4 / 3 : level;
    }

    /// <summary>The unloading scene no longer holds its textures; spares beyond the budget are given up, least recently drawn first.</summary>
    public void ReleaseScene(Scene scene)
    {
        foreach (var entry in _entries.Values) entry.Users.Remove(scene);
        Trim();
        if (scene.Name.Length > 0)
            Log.Info($"Textures after leaving '{scene.Name}': {Count} kept, {Bytes / (1024.0 * 1024.0):0.0} MiB, {Unprepared} loaded on first draw so far");
        // A file that was missing may be there when the scene comes back (a designer fixing it).
        _missing.Clear();
    }

    /// <summary>The world went away (a restart): every texture becomes a spare for the new one.</summary>
    public void ReleaseAll()
    {
        foreach (var entry in _entries.Values) entry.Forget();
        Trim();
        _missing.Clear();
    }

    private void Trim()
    {
        _spares.Clear();
        long spare = 0;
        foreach (var entry in _entries.Values)
        {
            // Pictures got ready for a scene not shown yet are not spares: that scene is coming.
            if (entry.Users.Count > 0 || entry.Persistent || entry.IsReserved) continue;
            _spares.Add(entry);
            spare += entry.Bytes;
        }
        if (spare == 0 || Bytes <= BudgetBytes)
        {
            _spares.Clear();
            return;
        }
        _spares.Sort(static (a, b) => a.LastUsed.CompareTo(b.LastUsed));
        foreach (var entry in _spares)
        {
            if (Bytes <= BudgetBytes) break;
            spare -= entry.Bytes;
            Bytes -= entry.Bytes;
            Raylib.UnloadTexture(entry.Texture);
            foreach (var (path, e) in _entries)
                if (ReferenceEquals(e, entry))
                {
                    _entries.Remove(path);
                    break;
                }
        }
        _spares.Clear();
    }

    private string FullPath(string path) => Path.IsPathRooted(path) ? path : Path.Combine(_contentRoot, path);

    public void Dispose()
    {
        // Readers waiting for a place get one as the pictures read before them are freed.
        var left = new List<Pending>(_pendingOrder);
        while (left.Count > 0)
        {
            var done = left.FindIndex(static p => p.Task.IsCompleted);
            if (done < 0)
            {
                Task.WaitAny([.. left.Select(static p => (Task)p.Task)]);
                continue;
            }
            var pending = left[done];
            left.RemoveAt(done);
            if (pending.Task.IsCompletedSuccessfully)
            {
                if (pending.Task.Result is { } image) Raylib.UnloadImage(image);
                _readers.Release();
            }
            foreach (var p in pending.Preparations) p.Complete();
        }
        _pending.Clear();
        _pendingOrder.Clear();
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        Bytes = 0;
    }

    private sealed class Entry(Texture2D texture, long bytes)
    {
        public Texture2D Texture { get; } = texture;
        public long Bytes { get; } = bytes;
        public HashSet<Scene> Users { get; } = [];
        public bool Persistent { get; private set; }
        public int LastUsed { get; set; }
        private ScenePreparation? _reservedFor;

        /// <summary>Got ready for a scene that has not been switched to yet.</summary>
        public bool IsReserved => _reservedFor is { IsOver: false };

        public void Reserve(ScenePreparation preparation) => _reservedFor = preparation;

        public void Use(Scene? scene, int frame)
        {
            LastUsed = frame;
            if (scene is null || scene.IsPersistent) Persistent = true;
            else Users.Add(scene);
        }

        public void Forget()
        {
            Users.Clear();
            Persistent = false;
            _reservedFor = null;
        }
    }

    private sealed class Pending(string path, Task<Image?> task)
    {
        public string Path { get; } = path;
        public Task<Image?> Task { get; } = task;
        public List<ScenePreparation> Preparations { get; } = [];

        /// <summary>Read on the spot instead: what the reader brings is freed unused.</summary>
        public bool Superseded { get; set; }
    }
}
