/*
 * Checks that LocalizedText writes its term's translation into the Text on the same object, and
 * does so again when the language changes or a parameter is set. The constructor writes English
 * and German catalogues to a temporary folder of its own and loads them with English selected;
 * Dispose ends the world and removes the folder. The chosen language is static state shared
 * between tests, so a test relies on that Load call for its starting language.
 */
using Orrery.Engine.Core;
using Orrery.Engine.UI;
using L10n = Orrery.Engine.Localization.Localization;

namespace Orrery.Engine.Tests.UI;

public sealed class LocalizedTextTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orrery-l10n-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = new();

    public LocalizedTextTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "lang"));
        File.WriteAllText(Path.Combine(_root, "lang", "en.po"), "msgid \"Menu/Play\"\nmsgstr \"Play\"\n\nmsgid \"Coins\"\nmsgstr \"{COUNT} coins of {MAX}\"\n");
        File.WriteAllText(Path.Combine(_root, "lang", "de.po"), "msgid \"Menu/Play\"\nmsgstr \"Spielen\"\n\nmsgid \"Coins\"\nmsgstr \"{COUNT} von {MAX} Münzen\"\n");
        L10n.Load(_root, "en");
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_label_shows_its_term_and_follows_language_changes_but_keeps_its_text_for_unknown_terms()
    {
        var label = new SceneObject("Label");
        var text = label.AddComponent<Text>();
        text.text = "designer text";
        var unknown = new SceneObject("Other").AddComponent<Text>();
        unknown.text = "kept";
        unknown.SceneObject.AddComponent<LocalizedText>().term = "Menu/Nothing";
        var loc = label.AddComponent<LocalizedText>();
        loc.term = "Menu/Play";
        loc.Refresh();
        Assert.Equal("Play", text.text);

        L10n.Language = "de";
        Assert.Equal("Spielen", text.text);

        // While inactive the label misses the change to English and keeps the German text;
        // activating it must catch up without a call to Refresh.
        label.SetActive(false);
        L10n.Language = "en";
        Assert.Equal("Spielen", text.text);
        label.SetActive(true);
        Assert.Equal("Play", text.text);
        Assert.Equal("kept", unknown.text);
    }

    [Fact]
    public void Parameters_fill_their_placeholders_and_stay_through_a_language_change()
    {
        var label = new SceneObject("Label");
        var text = label.AddComponent<Text>();
        var loc = label.AddComponent<LocalizedText>();
        loc.term = "Coins";
        loc.Refresh();
        Assert.Equal("{COUNT} coins of {MAX}", text.text);

        loc.SetParameter("COUNT", "3");
        Assert.Equal("3 coins of {MAX}", text.text);
        L10n.Language = "de";
        Assert.Equal("3 von {MAX} Münzen", text.text);
        // COUNT is replaced although the shown text no longer holds its placeholder, so filling
        // has to start from the term's translation and not from the current text.
        loc.SetParameter("COUNT", "4");
        loc.SetParameter("MAX", "5");
        Assert.Equal("4 von 5 Münzen", text.text);
        L10n.Language = "en";
    }
}
