/*
 * Checks LocalizedString, a term with parameters whose text follows the current language. The
 * constructor loads a two-language folder in English before each test, since xUnit creates a new
 * instance per test and the language is static. The tests then change parameters, term or language
 * and compare Text with the Changed events that were raised. Format is tested on its own for the
 * placeholder syntax.
 */
using Orrery.Engine.Localization;

namespace Orrery.Platform.Tests;

public sealed class LocalizedStringTests : IDisposable
{
    private readonly LanguageFolder _folder = new(
        ("en", "msgid \"Hint/Coins\"\nmsgstr \"{COUNT} coins left, {NAME}\"\n\nmsgid \"Menu/Quit\"\nmsgstr \"Quit\"\n"),
        ("de", "msgid \"Hint/Coins\"\nmsgstr \"Noch {COUNT} Münzen, {NAME}\"\n\nmsgid \"Menu/Quit\"\nmsgstr \"Beenden\"\n"));

    public LocalizedStringTests() => Localization.Load(_folder.ContentRoot, "en");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Setting_a_parameter_translates_again_and_reports_a_real_change_only()
    {
        var coins = new LocalizedString("Hint/Coins");
        var texts = new List<string?>();
        void Record() => texts.Add(coins.Text);
        coins.Changed += Record;

        Assert.Equal("{COUNT} coins left, {NAME}", coins.Text);
        // The first call changes the text. The same value again, and a parameter the text doesn't
        // use, leave it as it is and must raise nothing, so two texts are recorded for four calls.
        coins.SetParameter("COUNT", 3);
        coins.SetParameter("COUNT", 3);
        coins.SetParameter("NAME", "Ada");
        coins.SetParameter("UNUSED", "x");

        Assert.Equal(["3 coins left, {NAME}", "3 coins left, Ada"], texts);
        coins.Changed -= Record;
    }

    [Fact]
    public void A_language_change_reaches_listeners_and_a_string_without_listeners_catches_up_when_read()
    {
        var listened = new LocalizedString("Hint/Coins");
        listened.SetParameter("COUNT", "5");
        listened.SetParameter("NAME", "Ada");
        var quiet = new LocalizedString("Menu/Quit");
        Assert.Equal("Quit", quiet.Text);
        var changes = 0;
        void Count() => changes++;
        // Attached only after the parameters are set, so the count covers the language change
        // alone.
        listened.Changed += Count;

        Localization.Language = "de";
        Assert.Equal(1, changes);
        Assert.Equal("Noch 5 Münzen, Ada", listened.Text);
        // Nobody listens to this string, and its English text was already read above, so reading
        // must notice the new language and not return the old text.
        Assert.Equal("Beenden", quiet.Text);

        listened.Changed -= Count;
        Localization.Language = "en";
        Assert.Equal(1, changes);
        Assert.Equal("5 coins left, Ada", listened.Text);
    }

    [Fact]
    public void An_unknown_term_has_no_text_whatever_the_parameters()
    {
        var missing = new LocalizedString("Phrase/Nowhere");
        missing.SetParameter("COUNT", 1);
        Assert.Null(missing.Text);
        // Text tells a missing term by null, but ToString must still return a string.
        Assert.Equal("", missing.ToString());
        missing.Term = "Menu/Quit";
        Assert.Equal("Quit", missing.Text);
    }

    /// <summary>
    /// A name in braces is replaced only when a value exists for it; otherwise it stays visible. In
    /// {{A}} the inner pair is replaced and the outer braces remain, so doubling is no escape.
    /// Names with blanks, empty braces and an unclosed brace are plain text.
    /// </summary>
    [Theory]
    [InlineData("{A}{B}", "12")]
    [InlineData("{{A}}", "{1}")]
    [InlineData("{A", "{A")]
    [InlineData("{}", "{}")]
    [InlineData("{a b}", "{a b}")]
    [InlineData("{MISSING} {A}", "{MISSING} 1")]
    [InlineData("100% {A}", "100% 1")]
    public void Placeholders_are_names_in_braces(string template, string expected)
    {
        Assert.Equal(expected, LocalizedString.Format(template, new Dictionary<string, string> { ["A"] = "1", ["B"] = "2" }));
    }
}
