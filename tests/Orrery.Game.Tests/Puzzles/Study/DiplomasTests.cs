using Orrery.Engine.Maths;
using Orrery.Game.Puzzles.Locks;

namespace Orrery.Game.Tests.Puzzles.Study;

/// <summary>The Study's wall of diplomas, dragged with the real pointer; contacts come from the physics step.</summary>
public sealed class DiplomasTests
{
    private const string Wall = "Room/Closeups/DiplomasCloseup/Panel/Diplomas";

    /// <summary>A design point (x right, y down from the top-left, as the room plan gives them) on the screen.</summary>
    private static Vector2 At(float x, float y) => new(x, 720f - y);

    /// <summary>Where a diploma hangs now, as a design point.</summary>
    private static Vector2 Place(StudyRoom room, string diploma)
    {
        var p = room.Find(Wall + "/Diploma_" + diploma).Transform.Position;
        return new Vector2(MathF.Round(p.x * 100f), MathF.Round(720f - p.y * 100f));
    }

    [Fact]
    public void Opening_the_wall_exchanges_the_diplomas_the_same_way_every_time()
    {
        using var room = StudyRoom.WithView("Diplomas");
        // Ordered by shape, opposite ends trade places: the tall one and a small wide one, the big
        // wide one and a medium one, a small wide one and the other medium one; the two small thin
        // ones trade too, which leaves them on places of their shape.
        Assert.Equal(new Vector2(450, 185), Place(room, "thin_big"));
        Assert.Equal(new Vector2(260, 270), Place(room, "wide_small_a"));
        Assert.Equal(new Vector2(660, 395), Place(room, "wide_big"));
        Assert.Equal(new Vector2(660, 200), Place(room, "thin_medium_a"));
        Assert.Equal(new Vector2(1040, 285), Place(room, "wide_small_b"));
        Assert.Equal(new Vector2(870, 185), Place(room, "thin_medium_b"));
        Assert.Equal(new Vector2(870, 360), Place(room, "thin_small_a"));
        Assert.False(room.Get<DiplomasController>(Wall).IsDiplomasOnPlace());
    }

    [Fact]
    public void Dragged_over_a_second_diploma_and_then_a_third_it_exchanges_with_the_third_and_the_second_goes_home()
    {
        using var room = StudyRoom.WithView("Diplomas");
        var swaps = new List<string>();
        foreach (var d in room.Get<DiplomasController>(Wall).diplomas) d!.onSwap += (a, b) => swaps.Add(a.Name + ">" + b.Name);

        room.Press(At(260, 270));                         // the small wide one on the tall place
        room.MoveTo(At(260, 270), At(450, 360), 6);       // over the small thin one: it glides towards the tall place
        room.MoveTo(At(450, 360), At(450, 185), 6);       // on over the tall one: the thin one turns back home
        room.Release(At(450, 185));
        room.Seconds(1f);

        Assert.Equal(["Diploma_wide_small_a>Diploma_thin_big"], swaps);
        Assert.Equal(new Vector2(450, 185), Place(room, "wide_small_a"));
        Assert.Equal(new Vector2(260, 270), Place(room, "thin_big"));
        Assert.Equal(new Vector2(450, 360), Place(room, "thin_small_b"));
        Assert.Contains("diploma_slide", room.Played);
        Assert.Contains("diploma_hang", room.Played);
    }

    [Fact]
    public void Dragged_back_over_the_diploma_heading_for_its_place_both_stay_home_and_the_exchange_is_still_told()
    {
        using var room = StudyRoom.WithView("Diplomas");
        var swaps = 0;
        foreach (var d in room.Get<DiplomasController>(Wall).diplomas) d!.onSwap += (_, _) => swaps++;

        room.Press(At(260, 270));
        room.MoveTo(At(260, 270), At(450, 360), 6);       // the thin one sets off for the tall place ...
        room.MoveTo(At(450, 360), At(300, 470), 6);       // ... while the held one waits on bare wall
        room.Seconds(0.6f);
        Assert.Equal(new Vector2(260, 270), Place(room, "thin_small_b"));
        room.MoveTo(At(300, 470), At(260, 270), 6);       // back over it: it is sent home again
        room.Release(At(260, 270));
        room.Seconds(1f);

        Assert.Equal(1, swaps);
        Assert.Equal(new Vector2(260, 270), Place(room, "wide_small_a"));
        Assert.Equal(new Vector2(450, 360), Place(room, "thin_small_b"));
    }

    [Fact]
    public void Released_over_bare_wall_a_diploma_goes_back_to_its_place_without_an_exchange()
    {
        using var room = StudyRoom.WithView("Diplomas");
        var swaps = 0;
        foreach (var d in room.Get<DiplomasController>(Wall).diplomas) d!.onSwap += (_, _) => swaps++;
        room.Drag(At(260, 270), At(300, 470));
        room.Frames();
        Assert.Equal(0, swaps);
        Assert.Equal(new Vector2(260, 270), Place(room, "wide_small_a"));
        Assert.Null(Diploma.selected);
    }

    [Fact]
    public void Three_exchanges_solve_the_wall_the_big_diploma_comes_down_and_the_room_shows_the_code()
    {
        using var room = StudyRoom.WithView("Diplomas");
        var big = room.Find(Wall + "/Diploma_wide_big/Picture");
        room.Drag(At(450, 185), At(260, 270), 10);
        room.Drag(At(1040, 285), At(870, 185), 10);
        Assert.False(room.Store.HasKey("p_DIPLOMAS_solved"));
        room.Drag(At(660, 395), At(660, 200), 10);      // the last exchange; the thin pair already hang on thin places
        room.Frames();

        Assert.Equal(1, room.Store.GetInt("p_DIPLOMAS_solved"));
        Assert.Equal("Straight", room.State("study_diplomas"));
        Assert.False(big.ActiveSelf);
        var fallen = room.Get<Orrery.Engine.Rendering.SpriteRenderer>("Room/Closeups/DiplomasCloseup/Panel/Fallen");
        Assert.Same(big.GetComponent<Orrery.Engine.Rendering.SpriteRenderer>()!.sprite, fallen.sprite);
        Assert.True(room.Find("Room/Closeups/DiplomasCloseup/Panel/Code").ActiveSelf);
        var held = Place(room, "thin_big");
        room.Drag(At(260, 270), At(450, 185));           // solved: the diplomas no longer move
        Assert.Equal(held, Place(room, "thin_big"));
    }

    [Fact]
    public void The_arrangement_is_not_stored_but_a_solved_wall_hangs_as_designed_on_every_visit()
    {
        using var room = StudyRoom.WithView("Diplomas");
        room.Drag(At(450, 185), At(260, 270), 10);
        room.Visit("Diplomas");                                     // a later visit: exchanged again
        Assert.Equal(new Vector2(450, 185), Place(room, "thin_big"));

        room.Get<DiplomasController>(Wall).Solve();       // the hint's solve operation
        Assert.Equal(1, room.Store.GetInt("p_DIPLOMAS_solved"));
        room.Visit("Diplomas");
        Assert.Equal(new Vector2(260, 270), Place(room, "thin_big"));
        Assert.Equal(new Vector2(660, 200), Place(room, "wide_big"));
        Assert.False(room.Find(Wall + "/Diploma_wide_big/Picture").ActiveSelf);
        Assert.True(room.Find("Room/Closeups/DiplomasCloseup/Panel/Fallen").ActiveSelf);
    }
}
