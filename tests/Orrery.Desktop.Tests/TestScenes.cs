using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;

namespace Orrery.Desktop.Tests;

/// <summary>Records pointer callbacks as "Object:event" with the frame they came in.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public static readonly List<string> Events = [];
    public static readonly List<(string Event, int Frame)> Timed = [];

    private void Add(string e)
    {
        var entry = $"{Name}:{e}";
        Events.Add(entry);
        Timed.Add((entry, Time.FrameCount));
    }

    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnBeginDrag(PointerEventData e) => Add("beginDrag");
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) => Add("endDrag");
    public void OnDrop(PointerEventData e) => Add("drop");

    public static void Clear()
    {
        Events.Clear();
        Timed.Clear();
    }
}

/// <summary>Notes what the game sees of the keyboard each frame something happens.</summary>
public sealed class KeyReader : Behaviour
{
    public readonly List<string> Seen = [];

    protected override void Update()
    {
        var parts = new List<string>();
        if (PlayerInput.GetKeyDown(Key.Escape)) parts.Add("Escape down");
        if (PlayerInput.GetKey(Key.Escape)) parts.Add("held");
        if (PlayerInput.GetKeyUp(Key.Escape)) parts.Add("Escape up");
        if (PlayerInput.TypedText.Length > 0) parts.Add($"text '{PlayerInput.TypedText}'");
        if (parts.Count > 0) Seen.Add(string.Join(", ", parts));
    }
}

/// <summary>Something that turns with the device: reads the tilt every frame, as a tilt puzzle does while it is open.</summary>
public sealed class TiltReader : Behaviour
{
    public Vector3 Last;

    protected override void Update() => Last = PlayerInput.Acceleration;
}

/// <summary>Something to drag (a slider's handle, an item): records its pointer and drag callbacks, no clicks.</summary>
public sealed class DragRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private void Add(string e) => PointerRecorder.Events.Add($"{Name}:{e}");

    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnBeginDrag(PointerEventData e) => Add("beginDrag");
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) => Add("endDrag");
}

/// <summary>Counts clicks in a preference, so scripts can check them with <c>expect pref</c>.</summary>
public sealed class ClickCounter : Behaviour, IPointerClickHandler
{
    public string key = "clicks";

    public void OnPointerClick(PointerEventData e) => Prefs.SetInt(key, Prefs.GetInt(key) + 1);
}

/// <summary>Switches a named object off when clicked.</summary>
public sealed class HideOnClick : Behaviour, IPointerClickHandler
{
    public string target = "";

    public void OnPointerClick(PointerEventData e) => SceneObject.Find(target)?.SetActive(false);
}

/// <summary>Loads a scene when clicked.</summary>
public sealed class LoadOnClick : Behaviour, IPointerClickHandler
{
    public string scene = "";

    public void OnPointerClick(PointerEventData e) => World.Current?.Scenes.LoadScene(scene);
}

/// <summary>
/// Scenes built in code, laid out for the 1280x720 design screen with a camera that shows
/// 12.8 x 7.2 world units (100 design pixels a unit) centred on the origin.
/// </summary>
internal static class TestScenes
{
    public static Vector2 ScreenOf(float worldX, float worldY) => new(640f + worldX * 100f, 360f + worldY * 100f);

    public static SceneObject Camera(Scene s)
    {
        var cam = s.CreateObject("MainCamera");
        cam.Tag = Engine.Cameras.Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 3.6f;
        return cam;
    }

    /// <summary>A 1x1 unit box collider at a world point (100x100 design pixels on screen).</summary>
    public static SceneObject Box(Scene s, string name, float x, float y)
    {
        var o = s.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider2D>();
        return o;
    }

    public static SceneObject Canvas(Scene s)
    {
        var c = s.CreateObject("Canvas");
        c.AddComponent<Canvas>();
        return c;
    }

    /// <summary>A canvas image of a size, centred on a design point.</summary>
    public static SceneObject UiImage(Scene s, SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var o = s.CreateObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.zero;
        rt.AnchorMax = Vector2.zero;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>"Hall": a click counter on the left, a recorder in the middle, a drag handle above it, a drop target on the right, a button that hides the left box, one that loads "Cellar". "Cellar": a click counter and a sign that reads "The Cellar".</summary>
    public static CodeSceneSource Rooms() => new CodeSceneSource()
        .Add("Hall", s =>
        {
            Camera(s);
            var left = Box(s, "Left", -3, 0);
            left.AddComponent<ClickCounter>();
            Box(s, "Middle", 0, 0).AddComponent<PointerRecorder>();
            Box(s, "Right", 3, 0).AddComponent<PointerRecorder>();
            Box(s, "Handle", 0, 2).AddComponent<DragRecorder>();
            var canvas = Canvas(s);
            var hide = UiImage(s, canvas, "Hide", new Vector2(100, 650), new Vector2(120, 60));
            hide.AddComponent<HideOnClick>().target = "Left";
            UiImage(s, canvas, "ToCellar", new Vector2(1180, 650), new Vector2(120, 60)).AddComponent<LoadOnClick>().scene = "Cellar";
        })
        .Add("Cellar", s =>
        {
            Camera(s);
            Box(s, "Barrel", 0, 0).AddComponent<ClickCounter>().key = "barrel";
            var sign = UiImage(s, Canvas(s), "Sign", new Vector2(640, 680), new Vector2(200, 40));
            var label = s.CreateObject("Label");
            label.Transform.SetParent(sign.Transform, false);
            label.AddComponent<RectTransform>();
            label.AddComponent<Text>().text = "The Cellar";
        });
}
