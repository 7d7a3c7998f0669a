/*
 * Checks the text rules of the on-screen keyboard and the ways it can end. Open returns a keyboard
 * that is also the Current one; the tests drive it through its methods, as a backend would, and
 * read back its Text and Status. Only one keyboard is current at a time, so opening another ends
 * the first.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Engine.Tests.Input;

public class OnScreenKeyboardTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The layout filters first and the limit cuts after: "12a3 45" becomes "12345", then "1234". A
    /// limit of 0 means no limit. The starting text is filtered too, so "9x" becomes "9" before the
    /// 8 is added, and the default layout drops the line break.
    /// </summary>
    [Theory]
    [InlineData(KeyboardLayout.NumberPad, 4, "", "12a3 45", "1234")]
    [InlineData(KeyboardLayout.NumberPad, 0, "9x", "8", "98")]
    [InlineData(KeyboardLayout.Default, 3, "", "hello", "hel")]
    [InlineData(KeyboardLayout.Default, 0, "ab", "\ncd", "abcd")]
    public void Typed_text_keeps_to_the_layout_and_the_limit(KeyboardLayout layout, int limit, string start, string typed, string expected)
    {
        var kb = OnScreenKeyboard.Open(start, new KeyboardOptions { Layout = layout, CharacterLimit = limit });

        kb.Type(typed);

        Assert.Equal(expected, kb.Text);
        Assert.Equal(KeyboardStatus.Visible, kb.Status);
        Assert.Same(kb, OnScreenKeyboard.Current);
    }

    [Fact]
    public void Backspace_removes_the_last_character()
    {
        var kb = OnScreenKeyboard.Open("123");
        kb.Backspace();
        Assert.Equal("12", kb.Text);
    }

    [Theory]
    [InlineData("submit", KeyboardStatus.Done)]
    [InlineData("cancel", KeyboardStatus.Canceled)]
    [InlineData("lose", KeyboardStatus.LostFocus)]
    [InlineData("close", KeyboardStatus.LostFocus)]
    [InlineData("other", KeyboardStatus.LostFocus)]
    public void Each_way_of_ending_sets_its_status_and_leaves_no_keyboard_open(string how, KeyboardStatus expected)
    {
        var kb = OnScreenKeyboard.Open("7");
        var closed = 0;
        kb.Closed += _ => closed++;

        switch (how)
        {
            case "submit": kb.Submit(); break;
            case "cancel": kb.Cancel(); break;
            case "lose": kb.LoseFocus(); break;
            case "close": kb.Close(); break;
            case "other": OnScreenKeyboard.Open(""); break;
        }
        // Typing and submitting after the end must change nothing: the text stays "7", the first
        // status stands and Closed is raised only once.
        kb.Type("8");
        kb.Submit();

        Assert.Equal(expected, kb.Status);
        Assert.Equal("7", kb.Text);
        Assert.Equal(1, closed);
        Assert.NotSame(kb, OnScreenKeyboard.Current);
        // Only the "other" case leaves a keyboard open, and it is the second one.
        Assert.Equal(how == "other", OnScreenKeyboard.Current is not null);
    }
}
