using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Game.Quest;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Puzzles.Study;

/// <summary>
/// The shipped Study, loaded from the content folder and played through the real input, pointer
/// and physics systems one 1/60 s frame at a time. Stored values given to the constructor are in
/// the store before the room loads (a lock's digits); a close-up named by its puzzle is opened
/// once the room stands, as its prop's tap opens it (a stored "study_view" opens it at load). The camera shows x 0..12.8, y 0..7.2, so a
/// world point is 100 design pixels per unit.
/// </summary>
internal sealed class StudyRoom : RoomFixture
{
    public StudyRoom(IPreferenceStore? store = null, string? view = null, params (string Key, string Value)[] stored)
        : base(store)
    {
        Put(stored);
        Build(PlayRoom.ContentFolder, texts: true);
        Load();
        // Taps are not taken in the first second of a game.
        Seconds(1.1f);
        if (view is not null) Open(view);
    }

    /// <summary>The Study with the close-up of a puzzle ("Diplomas", "DeskLock", "Table", "Safe") open.</summary>
    public static StudyRoom WithView(string view, params (string Key, string Value)[] stored) => new(null, view, stored);

    /// <summary>Opens a puzzle's close-up, as its prop's tap does (it writes "study_view"), and lets it grow into place.</summary>
    public void Open(string view)
    {
        SimpleQuest.Instance!.Checkpoints!.SetLocalSceneCheckpoint("study_view", view);
        Seconds(0.3f);
    }

    /// <summary>Whether a puzzle's close-up is shown.</summary>
    public bool IsOpen(string view) => Find("Room/Closeups/" + view + "Closeup").ActiveInHierarchy;

    /// <summary>Loads (or visits again) the Study and runs a frame.</summary>
    public void Load()
    {
        Load("Study");
        World.Step(Step);
    }

    /// <summary>Comes into the Study again, as a player walking back in (and opening a close-up again, when one is named).</summary>
    public void Visit(string? view = null)
    {
        Load();
        Seconds(1.1f);
        if (view is not null) Open(view);
    }

    public string? State(string key) => Store.HasKey("s_CHECKPOINT_Study" + key) ? Store.GetString("s_CHECKPOINT_Study" + key) : null;

    // ---- pointer ----

    public static Vector2 ScreenOf(Vector3 world) => new(world.x * 100f, world.y * 100f);

    public Vector2 ScreenOf(string path) => ScreenOf(Find(path).Transform.Position);

    public void Tap(string path) => Tap(ScreenOf(path));

    public void Press(Vector2 at)
    {
        Input.PointerDown(0, at);
        Frames();
    }

    /// <summary>Moves the held pointer to a point in even steps, one frame each.</summary>
    public void MoveTo(Vector2 from, Vector2 to, int steps = 6)
    {
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(0, Vector2.Lerp(from, to, (float)i / steps));
            Frames();
        }
    }

    public void Release(Vector2 at)
    {
        Input.PointerUp(0, at);
        Frames();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6) => Stroke(from, to, steps);
}
