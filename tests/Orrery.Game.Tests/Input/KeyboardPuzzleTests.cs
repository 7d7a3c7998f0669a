using Orrery.Engine.Input;
using Orrery.Game.Input;
using Orrery.Game.Tests.Puzzles;

namespace Orrery.Game.Tests.Input;

/// <summary>
/// A puzzle made for taps, played with the keyboard and nothing added to it: the keypad safe of
/// the lab fixture (keys A B C Q, solution B A C), its keys reached by the arrows and pressed with
/// Enter through the focus's own finger.
/// </summary>
public sealed class KeyboardPuzzleTests : IDisposable
{
    private readonly LabRoom _room;
    private readonly FocusNavigator _nav;

    public KeyboardPuzzleTests()
    {
        _room = new LabRoom("Keypad");
        _room.Load("Keypad");
        _nav = _room.World.Scenes.ActiveScene.CreateObject("Focus").AddComponent<FocusNavigator>();
        _room.PastFirstSecond();
    }

    public void Dispose() => _room.Dispose();

    private void Press(Key key)
    {
        _room.Input.KeyDown(key);
        _room.Frames(1);
        _room.Input.KeyUp(key);
        _room.Frames(1);
        for (var i = 0; i < 60 && _nav.Busy; i++) _room.Frames(1);
    }

    private string? Focus => _nav.RingShown ? _nav.Focused?.Name : null;

    /// <summary>The pad's row, left to right.</summary>
    private static readonly string[] Row = ["A", "B", "C", "Q", "Enter"];

    /// <summary>Moves the focus along the row with the arrows until it rests on the named key.</summary>
    private void ArrowTo(string name)
    {
        for (var i = 0; i < Row.Length && Focus != name; i++)
            Press(Array.IndexOf(Row, name) < Array.IndexOf(Row, Focus) ? Key.Left : Key.Right);
        Assert.Equal(name, Focus);
    }

    [Fact]
    public void The_keypad_safe_is_solved_with_the_arrows_and_enter_alone()
    {
        Press(Key.Tab);                        // shows the focus on the first key
        Assert.Equal("A", Focus);

        foreach (var symbol in "BAC")
        {
            ArrowTo(symbol.ToString());
            Press(Key.Enter);                  // selects the key
            ArrowTo("Enter");
            Press(Key.Enter);                  // enters its symbol
        }

        Assert.Equal(1, _room.Store.GetInt("p_SAFELOCK_solved"));
    }
}
