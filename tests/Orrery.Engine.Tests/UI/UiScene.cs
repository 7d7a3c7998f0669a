/*
 * Gives the UI tests a small world whose scene is built by a delegate. The UiScene constructor
 * sets the screen size, registers the delegate as scene "S" and loads it; during loading the
 * delegate calls UiBuilder, which records its objects in the dictionary that UiScene reads. Screen
 * is static, so its size is set before the world exists and put back after the world is disposed.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;

namespace Orrery.Engine.Tests.UI;

/// <summary>A world with one loaded scene built by code, with its objects reachable by name.</summary>
public sealed class UiScene : IDisposable
{
    private readonly Dictionary<string, SceneObject> _objects = new(StringComparer.Ordinal);

    public UiScene(Action<UiBuilder> build)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var source = new CodeSceneSource().Add("S", s => build(new UiBuilder(s, _objects)));
        World = new World(source);
        World.Scenes.LoadScene("S");
    }

    public World World { get; }

    /// <summary>
    /// Names match exactly, including case, and an unknown name throws KeyNotFoundException.
    /// </summary>
    public SceneObject this[string name] => _objects[name];

    /// <summary>
    /// A missing component comes back as null in spite of the return type, and shows up only where
    /// the caller uses it.
    /// </summary>
    public T Get<T>(string name) where T : class => _objects[name].GetComponent<T>()!;

    /// <summary>
    /// Throws InvalidCastException if the object still has its plain transform.
    /// </summary>
    public RectTransform Rect(string name) => (RectTransform)_objects[name].Transform;

    public void Step(int frames = 1) => World.RunFrames(frames);

    public void Dispose()
    {
        World.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    /// <summary>
    /// Press and current position are the same, so the event describes a pointer that has not moved
    /// since it was pressed.
    /// </summary>
    public static PointerEventData Pointer(float x, float y, int id = 0) =>
        new() { PointerId = id, Position = new Vector2(x, y), PressPosition = new Vector2(x, y) };
}

/// <summary>Builds canvases and elements while the scene is being made.</summary>
public sealed class UiBuilder(Scene scene, Dictionary<string, SceneObject> objects)
{
    public Scene Scene { get; } = scene;

    public SceneObject Object(string name, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name);
        // Passing false keeps the local values, so the object takes its place relative to the new
        // parent.
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        // A repeated name replaces the entry: the earlier object stays in the scene but can no
        // longer be reached by name.
        objects[name] = o;
        return o;
    }

    public SceneObject Canvas(string name = "Canvas", int sortingOrder = 0, SceneObject? parent = null)
    {
        var o = Object(name, parent);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return o;
    }

    /// <summary>An element with centred anchors and pivot at <paramref name="position"/> from the parent's centre.</summary>
    public SceneObject Element(string name, SceneObject parent, float x = 0, float y = 0, float width = 100, float height = 100)
    {
        var o = Object(name, parent);
        var rt = o.AddComponent<RectTransform>();
        // The anchors coincide at their default, so the size delta is the full size.
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    public SceneObject Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var o = Object(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        // Set after the parent, anchors and pivot, which it is measured against.
        rt.AnchoredPosition = anchoredPosition;
        return o;
    }

    public Image Image(string name, SceneObject parent, float x = 0, float y = 0, float width = 100, float height = 100) =>
        Element(name, parent, x, y, width, height).AddComponent<Image>();
}
