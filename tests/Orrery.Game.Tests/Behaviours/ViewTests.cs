/*
 * Checks ViewController, which shows one page of a named view at a time and is addressed by paths
 * such as "Options/Help". The scene comes from a file through MotionRoom, and its pages carry a
 * PageLog that records the reset, show and hide calls they receive. Tests switch pages by path and
 * then compare those records, the active objects and the logged messages. The last two cover what
 * happens when a second controller or a second interface root turns up.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Input;

namespace Orrery.Game.Tests.Behaviours;

/// <summary>Counts what its page tells it, as a page's own component would react.</summary>
public class PageLog : ViewItemBehaviour
{
    /// <summary>
    /// Keeps the calls in the order they came and is not cleared, so what a test expects after a
    /// switch includes the entries from start-up.
    /// </summary>
    public readonly List<string> calls = [];

    public override void OnReset() => calls.Add("reset");
    public override void OnShow() => calls.Add("show");
    public override void OnHide() => calls.Add("hide");
}

/// <summary>Paged views loaded from a scene file: the controller's start-up, switching by path, and its errors.</summary>
public sealed class ViewTests : IDisposable
{
    private readonly GameWorld _game;
    private readonly ContentLibrary _library;

    public ViewTests() => _game = MotionRoom.Load("Views", out _library);

    public void Dispose() => _game.Dispose();

    private bool Shown(string name) => _game.Find(name).ActiveSelf;

    private List<string> Calls(string page) => _game.Get<PageLog>(page).calls;

    [Fact]
    public void On_start_every_page_is_reset_and_hidden_and_the_default_page_shown()
    {
        Assert.Empty(_library.Diagnostics);
        Assert.Equal((true, false, false), (Shown("Sound"), Shown("Help"), Shown("Credits")));
        // The default page is reset before it is shown. Help was hidden at start-up too, yet its
        // record has no "hide": that call is kept for a page that had been shown.
        Assert.Equal(["reset", "show"], Calls("Sound"));
        Assert.Equal(["reset"], Calls("Help"));
        Assert.True(Shown("SoundLit"));
        Assert.Same(ViewController.GetById("Options")!.GetItem("Sound"), ViewController.GetById("Options")!.curr);
    }

    [Fact]
    public void A_path_switches_the_view_and_runs_the_hide_and_show_of_the_pages_that_change()
    {
        // The part before the slash picks the controller by its name and the part after it the
        // page within that view.
        ViewController.ShowViewItem("Options/Help");

        Assert.Equal((false, true, false), (Shown("Sound"), Shown("Help"), Shown("Credits")));
        Assert.Equal(["reset", "show", "hide"], Calls("Sound"));
        Assert.Equal(["reset", "show"], Calls("Help"));
        Assert.False(Shown("SoundLit"));
    }

    [Fact]
    public void Showing_the_visible_page_again_raises_nothing()
    {
        // This goes through the controller's instance method instead of the static one. Sound is
        // already the current page, so neither a hide nor a second show may be recorded.
        _game.Get<ViewController>("Window").ShowViewItem2("Options/Sound");

        Assert.Equal(["reset", "show"], Calls("Sound"));
        Assert.Equal(["reset"], Calls("Help"));
        Assert.True(Shown("Sound"));
    }

    /// <summary>
    /// The cases cover too few parts, too many and an empty path. Each must log the error and leave
    /// the default page showing.
    /// </summary>
    [Theory]
    [InlineData("Options")]
    [InlineData("Options/Help/Extra")]
    [InlineData("")]
    public void A_path_without_exactly_two_parts_is_rejected_and_changes_nothing(string path)
    {
        ViewController.ShowViewItem(path);

        Assert.Contains("Path must contains a 2 parts only! Parts must be separated by '/'", _game.Texts(LogLevel.Error));
        Assert.True(Shown("Sound"));
    }

    [Fact]
    public void An_unknown_view_is_an_error_and_an_unknown_item_a_warning_that_hides_the_page()
    {
        ViewController.ShowViewItem("Album/Page1");
        Assert.Contains("View with name 'Album' was not finded!", _game.Texts(LogLevel.Error));
        Assert.True(Shown("Sound"));

        // The view exists this time, so the current page is hidden although the item is not found,
        // and the view ends up with no page showing.
        ViewController.ShowViewItem("Options/Map");

        Assert.Contains("Have no items with name 'Map'", _game.Texts(LogLevel.Warning));
        Assert.Equal((false, false, false), (Shown("Sound"), Shown("Help"), Shown("Credits")));
    }

    [Fact]
    public void The_first_registration_keeps_the_name_and_destroying_the_second_controller_keeps_it()
    {
        var options = ViewController.GetById("Options")!;
        // Having a Help page tells which of the controllers got the name.
        Assert.NotNull(options.GetItem("Help"));
        // The intruder still shows its own default page.
        Assert.True(Shown("Other"));

        EngineObject.Destroy(_game.Find("Intruder"));
        // The game is stepped after Destroy so that the removal has taken effect before the name
        // is looked up. Removing the intruder must not free a name it does not hold; removing its
        // holder must.
        _game.Frames();

        Assert.Same(options, ViewController.GetById("Options"));
        EngineObject.Destroy(_game.Find("Window"));
        _game.Frames();
        Assert.Null(ViewController.GetById("Options"));
    }

    [Fact]
    public void A_second_interface_root_loaded_with_a_new_scene_removes_itself()
    {
        var first = UIInstance.Instance;
        Assert.NotNull(first);

        // The root from the first scene has to outlive this load and remain the instance. The
        // checks below make sure that no other root is left beside it.
        _game.Load("Second");

        Assert.Same(first, UIInstance.Instance);
        Assert.Null(SceneObject.Find("UIRoot/Copy"));
        Assert.Single(SceneObject.FindAll<UIInstance>());
    }
}
