/*
 * Checks the pieces that point things out to the player: sources that register a position under an
 * id, followers that move to a transform or a named source, and remote objects shown and hidden by
 * switches with the same id. Make builds each piece in an otherwise empty room, and the tests then
 * step frames, move or switch objects and read the positions and active flags. The order in which
 * pieces are made is part of what is tested, because a piece may look for an id before anything
 * has registered it.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Scenes;
using Orrery.Game.Dialogs;

namespace Orrery.Game.Tests.Dialogs;

/// <summary>Position sources and followers, remote objects and their switches, in a room built in code.</summary>
public sealed class TutorPointerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own world and empty room.
    /// </summary>
    private readonly GameWorld _game = new(new CodeSceneSource().Add("Room", _ => { }), "Room");

    public void Dispose() => _game.Dispose();

    /// <summary>An object made switched off, its component configured, then switched on (as the loader does).</summary>
    private T Make<T>(string name, Action<T> configure, Vector3 at = default, bool activate = true) where T : Component, new()
    {
        // The object starts switched off so that the component is enabled only after its id,
        // target and mode are set. A follower in AtEnable mode would otherwise jump before it had
        // a target.
        var obj = _game.ActiveScene.Object(name, active: false);
        obj.Transform.Position = at;
        var c = obj.AddComponent<T>();
        configure(c);
        if (activate) obj.SetActive(true);
        return c;
    }

    [Fact]
    public void Of_two_sources_with_one_id_the_first_counts_and_the_second_going_away_leaves_it()
    {
        var first = Make<TutorPosSource>("First", s => { s.id = "Spot"; s.initMode = TutorPosSource.InitMode.OnCreate; });
        var second = Make<TutorPosSource>("Second", s => { s.id = "Spot"; s.initMode = TutorPosSource.InitMode.OnCreate; });

        // Destruction happens within the call, so the registry can be read without a frame in
        // between. Removing the second source by id alone would also drop the first one's entry.
        EngineObject.DestroyImmediate(second.SceneObject);

        Assert.Same(first, TutorPosSource.Get("Spot"));
        // The log is compared letter for letter, so this must stay as the source writes it.
        Assert.Equal(["Is alredy exists id 'Spot'"], _game.Texts(LogLevel.Warning));
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(TutorPosSource.Get("Spot"));
    }

    [Fact]
    public void A_remote_object_hides_as_it_registers_shows_with_a_switch_and_hides_when_any_switch_goes()
    {
        var lamp = Make<TutorRemoteConrollable>("Lamp", r => r.id = "Lamp");
        // The lamp is checked after one frame, by which time it has registered and hidden itself.
        _game.Frames(1);
        Assert.False(lamp.SceneObject.ActiveSelf);
        var a = Make<TutorRemoteControll>("A", s => s.remoteId = "Lamp");
        var b = Make<TutorRemoteControll>("B", s => s.remoteId = "Lamp");
        Assert.True(lamp.SceneObject.ActiveSelf);

        a.SceneObject.SetActive(false);
        Assert.False(lamp.SceneObject.ActiveSelf);   // b is still shown, yet the lamp goes
        // A switch whose id nobody has registered is accepted silently, as the empty warning list
        // below shows.
        Make<TutorRemoteControll>("Stray", s => s.remoteId = "Nothing");
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Empty(_game.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_follower_set_at_enable_jumps_to_its_target_then_stays_and_keeps_its_own_depth()
    {
        var target = _game.ActiveScene.Object("Target");
        target.Transform.Position = new Vector3(2, 3, 7);
        var follower = Make<TutorPosFollow>("Pointer", f =>
        {
            f.followTransform = target.Transform;
            f.setPosMode = TutorPosFollow.SetPosMode.AtEnable;
        }, at: new Vector3(0, 0, -1));

        // x and y come from the target at 2, 3, 7 while z stays at the follower's own -1.
        Assert.Equal(new Vector3(2, 3, -1), follower.Transform.Position);
        target.Transform.Position = new Vector3(5, 5, 7);
        _game.Frames(2);
        Assert.Equal(new Vector3(2, 3, -1), follower.Transform.Position);
        // Switching off and on repeats the jump, now to the place the target has moved to
        // meanwhile.
        follower.SceneObject.SetActive(false);
        follower.SceneObject.SetActive(true);
        Assert.Equal(new Vector3(5, 5, -1), follower.Transform.Position);
    }

    [Fact]
    public void A_follower_of_a_named_source_finds_it_once_it_registers_and_follows_it_every_frame_with_its_offset()
    {
        var follower = Make<TutorPosFollow>("Pointer", f =>
        {
            f.followId = "Cell";
            f.setPosMode = TutorPosFollow.SetPosMode.AtFrameEnd;
        }, at: new Vector3(9, 9, 0));
        _game.Frames(1);
        Assert.Equal(new Vector3(9, 9, 0), follower.Transform.Position);   // nothing to follow yet

        // The source registers after the follower was enabled, so the follower has to go on
        // looking for the id. It then lands exactly on 1, 1: its starting place at 9, 9 is not
        // kept as an offset.
        var cell = Make<TutorPosSource>("Cell", s => s.id = "Cell", at: new Vector3(1, 1, 0));
        _game.Frames(1);
        Assert.Equal(new Vector3(1, 1, 0), follower.Transform.Position);
        cell.Transform.Position = new Vector3(4, 2, 0);
        _game.Frames(1);
        Assert.Equal(new Vector3(4, 2, 0), follower.Transform.Position);
    }

    [Fact]
    public void A_follower_can_keep_the_offset_it_was_made_with()
    {
        var target = _game.ActiveScene.Object("Target");
        target.Transform.Position = new Vector3(1, 1, 0);
        var follower = Make<TutorPosFollow>("Pointer", f =>
        {
            f.followTransform = target.Transform;
            f.keepInitialOffset = true;
            f.setPosMode = TutorPosFollow.SetPosMode.AtFrameEnd;
        }, at: new Vector3(1.5f, 3, 0));

        // The target moves only after the follower was made, since the offset is taken from the
        // starting places: 1.5 - 1 = 0.5 and 3 - 1 = 2. Added to the new target at 4, 0 this gives
        // 4.5, 2.
        target.Transform.Position = new Vector3(4, 0, 0);
        _game.Frames(1);

        Assert.Equal(new Vector3(0.5f, 2, 0), follower.Offset);
        Assert.Equal(new Vector3(4.5f, 2, 0), follower.Transform.Position);
    }
}
