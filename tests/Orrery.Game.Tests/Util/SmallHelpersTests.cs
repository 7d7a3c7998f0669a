/*
 * Covers the smaller helpers: list extensions, typed cloning, the RangeFloat group, one-shot
 * sounds and the component lookups that KestrelScript keeps. The list, clone and range tests need
 * no scene, while the sound and lookup tests use a GameWorld whose one scene object carries a
 * Cached script. Game time moves only when a test runs the world, so the sound test decides
 * exactly how much of the clip has passed.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;
using Orrery.Game.Util;

namespace Orrery.Game.Tests.Util;

public sealed class SmallHelpersTests : IDisposable
{
    public sealed class Cached : KestrelScript
    {
    }

    /// <summary>
    /// Returns whatever it was given, including null or a value of another type, so that one class
    /// can drive the success, null and mismatch cases of Clone and CloneAs.
    /// </summary>
    private sealed class Box(object? clone) : ICloneable
    {
        public object Clone() => clone!;
    }

    private readonly GameWorld _game = new(new CodeSceneSource().Add("Hall", s => s.Object("Thing").AddComponent<Cached>()), "Hall");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void List_helpers_search_in_order_and_draw_from_the_shared_generator()
    {
        IList<string> list = ["a", "bb", "cc"];
        Assert.Equal(1, list.FindIndex(s => s.Length == 2));
        Assert.Equal(-1, list.FindIndex(s => s.Length == 3));
        var visited = new List<string>();
        list.Foreach(visited.Add);
        Assert.Equal(list, visited);

        // Seeding twice with the same number must replay the same draws, which ties RandomItem to
        // GameRandom. The first series is stored with ToList because a lazy query would draw only
        // after the second seeding. With 200 draws from three items, all three are expected to
        // turn up.
        GameRandom.InitState(42);
        var drawn = Enumerable.Range(0, 200).Select(_ => list.RandomItem()).ToList();
        Assert.Equal(list.Order(), drawn.Distinct().Order());
        GameRandom.InitState(42);
        Assert.Equal(drawn, Enumerable.Range(0, 200).Select(_ => list.RandomItem()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().RandomItem());
    }

    [Fact]
    public void Clone_casts_and_CloneAs_tolerates_another_type()
    {
        Assert.Equal("copy", new Box("copy").Clone<string>());
        Assert.Null(new Box(null).Clone<string>());
        Assert.Throws<InvalidCastException>(() => new Box(3).Clone<string>());
        Assert.Null(new Box(3).CloneAs<string>());
        Assert.Equal("x", new Box("x").CloneAs<string>());
    }

    [Fact]
    public void A_range_group_has_its_defaults_and_widths()
    {
        var range = new RangeFloat();
        Assert.Equal((-1f, 1f, -0.5f, 0.5f), (range.rangeMinValue, range.rangeMaxValue, range.valueMin, range.valueMax));
        Assert.Equal(1f, range.Range);
        Assert.Equal(2f, range.MaxRange);
        // With the minimum above the maximum the width is still positive: 0.25 - 0.75 counts as
        // 0.5.
        range.valueMin = 0.75f;
        range.valueMax = 0.25f;
        Assert.Equal(0.5f, range.Range);
    }

    [Fact]
    public void A_one_shot_sound_plays_once_and_removes_itself_after_the_clip_in_game_time()
    {
        // Without a clip the result is null and no sound object is left in the scene.
        Assert.Null(KestrelUtils.PlaySound(null, 1f, true));
        Assert.DoesNotContain(_game.ActiveScene.GetRootObjects(), o => o.Name.StartsWith("Sound_"));
        var clip = new AudioClip("click", "sounds/click.wav", 0.5f);

        var source = KestrelUtils.PlaySound(clip, 0.7f, true)!;
        Assert.Equal("Sound_click", source.Name);
        Assert.True(source.isPlaying);
        Assert.Equal((0.7f, false), (source.volume, source.loop));
        var kept = KestrelUtils.PlaySound(clip, 1f, false)!;

        // The clip lasts 0.5 seconds. A full second at time scale 0 must not use any of it up, and
        // the following 0.55 seconds at normal speed then pass its end. The source created with
        // false as its last argument stays.
        _game.World.TimeScale = 0f;
        _game.World.Run(1f);
        Assert.False(source.IsDestroyed);
        _game.World.TimeScale = 1f;
        _game.World.Run(0.55f);
        Assert.True(source.IsDestroyed);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void Cached_parts_are_looked_up_again_after_they_were_destroyed_or_missing()
    {
        var script = _game.Get<Cached>("Thing");
        Assert.Same(script.SceneObject, script.thisSceneObject);
        Assert.Same(script.Transform, script.thisTransform);
        // These lookups happen before the components exist. A null result must not be remembered,
        // or the components added below would not be found.
        Assert.Null(script.thisBox);
        Assert.Null(script.thisSpriteRenderer);
        Assert.Null(script.thisRb);

        var box = script.SceneObject.AddComponent<BoxCollider>();
        Assert.Same(box, script.thisBox);
        Assert.Same(box, script.thisBox);
        // After the destroy, the remembered reference is dead, so the property has to look again
        // and return the second box.
        EngineObject.Destroy(box);
        var second = script.SceneObject.AddComponent<BoxCollider>();
        Assert.Same(second, script.thisBox);

        var renderer = script.SceneObject.AddComponent<SpriteRenderer>();
        Assert.Same(renderer, script.thisSpriteRenderer);
        var body = script.SceneObject.AddComponent<Rigidbody2D>();
        Assert.Same(body, script.thisRb);
    }
}
