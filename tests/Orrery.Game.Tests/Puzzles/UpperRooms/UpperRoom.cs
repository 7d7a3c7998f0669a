using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Puzzles.UpperRooms;

/// <summary>
/// A room of the shipped content (or of a copy of it, damaged on purpose) loaded and stepped at
/// 1/60 s through the real input, pointer and physics systems; stored values given are in the store
/// before it loads. Design pixels are world units × 100.
/// </summary>
internal sealed class UpperRoom : RoomFixture
{
    public UpperRoom(string scene, string? content = null, params (string Key, string Value)[] stored)
        : base(new MemoryPreferenceStore())
    {
        Put(stored);
        Build(content ?? PlayRoom.ContentFolder, seed: 3, texts: true);
        Load(scene);
        // Taps are not taken in the first second of a game.
        Seconds(1.1f);
    }

    public new MemoryPreferenceStore Store => (MemoryPreferenceStore)base.Store;

    /// <summary>Taps the centre of an object's collider as the camera shows it.</summary>
    public void Tap(string path)
    {
        var obj = Find(path);
        var world = obj.GetComponent<Collider2D>() is { } c ? (Vector3)c.WorldCenter : obj.Transform.Position;
        Tap(new Vector2(world.x * 100f, world.y * 100f));
    }
}
