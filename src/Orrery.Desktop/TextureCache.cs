using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>
/// Textures by content path, loaded on first draw. Each texture remembers the scenes that drew
/// it; when a scene unloads, textures no other loaded scene uses are released. Textures drawn by
/// objects that survive scene changes stay until the window closes.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public TextureCache(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>The folder content-relative image paths are read from.</summary>
    public string ContentRoot => _contentRoot;

    public int Count => _entries.Count;

    /// <summary>The texture of a content-relative image path, or null (logged once) when the file cannot be loaded.</summary>
    public Texture2D? Get(string path, Scene? user)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_entries.TryGetValue(path, out var entry))
        {
            entry.Use(user);
            return entry.Texture;
        }
        if (_missing.Contains(path)) return null;
        var full = Path.IsPathRooted(path) ? path : Path.Combine(_contentRoot, path);
        if (!File.Exists(full))
        {
            _missing.Add(path);
            Log.Error($"Image file '{path}' not found under '{_contentRoot}'");
            return null;
        }
        if (LoadSmooth(full) is not { } texture)
        {
            _missing.Add(path);
            Log.Error($"Image file '{path}' could not be loaded");
            return null;
        }
        QuadDrawer.Tap?.TextureLoaded(texture, path, SmoothFilter(texture));
        entry = new Entry(texture);
        entry.Use(user);
        _entries[path] = entry;
        return texture;
    }

    /// <summary>An image file as a texture that stays smooth when drawn smaller than its art, or null when it cannot be loaded.</summary>
    internal static Texture2D? LoadSmooth(string fullPath)
    {
        var texture = Raylib.LoadTexture(fullPath);
        if (!Raylib.IsTextureValid(texture)) return null;
        // Mipmaps keep scaled-down art smooth; a one-pixel image has no smaller level to blend with.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, SmoothFilter(texture));
        return texture;
    }

    internal static TextureFilter SmoothFilter(Texture2D texture) => texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear;

    /// <summary>Releases the textures only the unloading scene used.</summary>
    public void ReleaseScene(Scene scene)
    {
        foreach (var (path, entry) in _entries.ToArray())
        {
            entry.Users.Remove(scene);
            if (entry.Users.Count > 0 || entry.Persistent) continue;
            Raylib.UnloadTexture(entry.Texture);
            _entries.Remove(path);
        }
        // A file that was missing may be there when the scene comes back (a designer fixing it).
        _missing.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
        public HashSet<Scene> Users { get; } = [];
        public bool Persistent { get; private set; }

        public void Use(Scene? scene)
        {
            if (scene is null || scene.IsPersistent) Persistent = true;
            else Users.Add(scene);
        }
    }
}
