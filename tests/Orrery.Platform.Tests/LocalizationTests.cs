/*
 * Exercises the static Localization class from reading .po files to looking up terms. Most tests
 * write a small content folder, call Load, then read terms and compare the warnings gathered by a
 * LogCapture. Language, loaded terms and the LanguageChanged event are shared by the whole
 * process, so each test that reads terms loads its own folder first, and handlers, culture and
 * environment are put back afterwards. Choosing a language is tested without files through
 * ChooseLanguage, and the last test checks the language files that ship with the program.
 */
using System.Globalization;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Localization;

namespace Orrery.Platform.Tests;

public sealed class LocalizationTests
{
    private const string English = """
        msgid ""
        msgstr "Language: en\n"

        msgid "Menu/Quit"
        msgstr "Quit"

        msgid "Item/Key"
        msgstr "Brass key"

        msgid "Item/Lens"
        msgstr "Lens"

        msgid "Phrase/Long"
        msgstr ""
        "First line\n"
        "second \"quoted\" line\t"
        """;

    /// <summary>
    /// Holds one usable term and two that must fall back to English: Item/Key has an empty msgstr,
    /// and Item/Lens is marked fuzzy, so its text is not used. X-Language-Name supplies the display
    /// name.
    /// </summary>
    private const string German = """
        msgid ""
        msgstr ""
        "Language: de\n"
        "X-Language-Name: Deutsch\n"

        msgid "Menu/Quit"
        msgstr "Beenden"

        # Not translated yet.
        msgid "Item/Key"
        msgstr ""

        #, fuzzy
        msgid "Item/Lens"
        msgstr "Linse?"
        """;

    [Fact]
    public void A_language_may_be_split_over_the_files_of_its_folder_and_a_term_written_twice_keeps_the_first()
    {
        using var folder = new LanguageFolder(("en", English));
        // English comes from both lang/en.po and lang/en/study.po, while German below exists only
        // as a file in its folder. Both layouts must count as available languages.
        var roomFolder = System.IO.Path.Combine(folder.ContentRoot, "lang", "en");
        Directory.CreateDirectory(roomFolder);
        File.WriteAllText(System.IO.Path.Combine(roomFolder, "study.po"), """
            msgid ""
            msgstr "Language: en\n"

            msgid "Study/Desk"
            msgstr "A desk"

            msgid "Menu/Quit"
            msgstr "Leave"
            """);
        var germanFolder = System.IO.Path.Combine(folder.ContentRoot, "lang", "de");
        Directory.CreateDirectory(germanFolder);
        File.WriteAllText(System.IO.Path.Combine(germanFolder, "study.po"), German);
        using var log = new LogCapture();
        Localization.Load(folder.ContentRoot, "en");

        Assert.Equal(["de", "en"], Localization.Available);
        Assert.Equal("A desk", Localization.GetTermTranslation("Study/Desk"));
        Assert.Equal("Quit", Localization.GetTermTranslation("Menu/Quit"));
        var warning = Assert.Single(log.Warnings).Text;
        Assert.Contains("study.po:7: term 'Menu/Quit' is already in", warning);
        Assert.Contains("en.po:4", warning);

        Localization.Language = "de";
        Assert.Equal("Beenden", Localization.GetTermTranslation("Menu/Quit"));
        Assert.Equal("Deutsch", Localization.DisplayName("de"));
    }

    [Fact]
    public void A_term_gives_its_text_in_the_current_language_else_English_else_none()
    {
        using var folder = new LanguageFolder(("en", English), ("de", German));
        using var log = new LogCapture();
        Localization.Load(folder.ContentRoot, "de");

        Assert.Equal("de", Localization.Language);
        Assert.Equal(["de", "en"], Localization.Available);
        Assert.Equal("Deutsch", Localization.DisplayName("de"));
        // Loading alone must not complain about the empty and fuzzy German entries; they are
        // reported only when a term is asked for.
        Assert.Empty(log.Warnings);

        Assert.Equal("Beenden", Localization.GetTermTranslation("Menu/Quit"));
        Assert.Equal("Brass key", Localization.GetTermTranslation("Item/Key"));
        Assert.Equal("Lens", Localization.GetTermTranslation("Item/Lens"));
        // Asked a second time on purpose: the fallback text comes again, but the missing
        // translation is not reported twice.
        Assert.Equal("Brass key", Localization.GetTermTranslation("Item/Key"));
        Assert.Null(Localization.GetTermTranslation("Item/Unknown"));
        // An empty term is simply no text. It must not return the header, which is stored in the
        // file under an empty msgid.
        Assert.Null(Localization.GetTermTranslation(""));

        var warnings = log.Warnings.Select(w => w.Text).ToArray();
        // One warning each for Item/Key, Item/Lens and Item/Unknown. The repeated Item/Key and the
        // empty term add none.
        Assert.Equal(3, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("'Item/Key'", StringComparison.Ordinal) && w.Contains(folder.FileOf("de"), StringComparison.Ordinal));
        // A term found in neither language names both files, since either could be the place to
        // add it.
        Assert.Contains(warnings, w => w.Contains("'Item/Unknown'", StringComparison.Ordinal) && w.Contains(folder.FileOf("de"), StringComparison.Ordinal) && w.Contains(folder.FileOf("en"), StringComparison.Ordinal));

        Localization.Language = "en";
        Assert.Equal("First line\nsecond \"quoted\" line\t", Localization.GetTermTranslation("Phrase/Long"));
    }

    /// <summary>
    /// Each row holds the requested code, the UI culture, the LANG value and the expected choice.
    /// Case and the separator don't matter, so DE_at finds de. A region is dropped when only the
    /// language exists, and pt or pt-PT settles for pt-br. LANG loses its encoding and modifier, so
    /// de_DE.UTF-8@euro gives de, while C and POSIX name no language. A request that matches
    /// nothing, such as fr, moves on to the UI culture, then LANG, then English.
    /// </summary>
    public static TheoryData<string?, string, string?, string> Choices => new()
    {
        { "de", "en-US", "en_US.UTF-8", "de" },
        { "de-AT", "", null, "de" },
        { "DE_at", "", null, "de" },
        { "fr", "de-DE", "en_US.UTF-8", "de" },
        { null, "de-CH", "en_US.UTF-8", "de" },
        { null, "", "de_DE.UTF-8@euro", "de" },
        { null, "fr-FR", "de_AT.UTF-8", "de" },
        { null, "fr-FR", "C", "en" },
        { null, "", "POSIX", "en" },
        { null, "", null, "en" },
        { "pt", "", null, "pt-br" },
        { "pt-PT", "", null, "pt-br" },
        { "", "pt-BR", null, "pt-br" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_language_is_the_requested_one_else_the_systems_else_English(string? requested, string uiCulture, string? lang, string expected)
    {
        // An empty culture name gives the invariant culture, which stands for a system that names
        // no language.
        var chosen = Localization.ChooseLanguage(requested, ["de", "en", "pt-br"], CultureInfo.GetCultureInfo(uiCulture), lang);
        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void Loading_without_a_request_follows_the_ui_culture_and_an_unknown_request_is_reported()
    {
        using var folder = new LanguageFolder(("en", English), ("de", German));
        // Culture and LANG outlive the test, so both are saved here and below and restored in
        // finally blocks, even when an assertion fails.
        var culture = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-AT");
            Localization.Load(folder.ContentRoot);
            Assert.Equal("de", Localization.Language);

            using var log = new LogCapture();
            // The invariant culture and LANG set to C leave nothing to follow, so the unknown
            // request must end at English whatever machine runs the test.
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            var langBefore = Environment.GetEnvironmentVariable("LANG");
            try
            {
                Environment.SetEnvironmentVariable("LANG", "C");
                Localization.Load(folder.ContentRoot, "fr");
            }
            finally
            {
                Environment.SetEnvironmentVariable("LANG", langBefore);
            }
            Assert.Equal("en", Localization.Language);
            // The warning gives the path where fr.po was expected, although no such file exists.
            Assert.Contains(log.Warnings, w => w.Text.Contains("'fr'", StringComparison.Ordinal) && w.Text.Contains(folder.FileOf("fr"), StringComparison.Ordinal));
        }
        finally
        {
            CultureInfo.CurrentUICulture = culture;
        }
    }

    [Fact]
    public void Setting_the_language_matches_codes_and_raises_the_event_only_on_a_real_change()
    {
        using var folder = new LanguageFolder(("en", English), ("de", German));
        Localization.Load(folder.ContentRoot, "en");
        var raised = 0;
        void Count() => raised++;
        Localization.LanguageChanged += Count;
        try
        {
            // de_DE is matched to the available de, which is a change from en. Setting de
            // afterwards names the language already in use, so the count stays at 1.
            Localization.Language = "de_DE";
            Assert.Equal("de", Localization.Language);
            Localization.Language = "de";
            Assert.Equal(1, raised);

            using var log = new LogCapture();
            // An unknown code doesn't keep the current language: it falls back to English with a
            // warning. That is a change from de, so the event is raised a second time.
            Localization.Language = "fr";
            Assert.Equal("en", Localization.Language);
            Assert.Equal(2, raised);
            Assert.Single(log.Warnings);
        }
        finally
        {
            // The event is static, so a handler left on it would go on being called by later
            // tests.
            Localization.LanguageChanged -= Count;
        }
    }

    /// <summary>
    /// Each row holds a faulty snippet, the line within it that must be blamed, and the start of
    /// the message. A term without msgstr is blamed on its own msgid line, not on the later line
    /// where the gap shows.
    /// </summary>
    public static TheoryData<string, int, string> Malformed => new()
    {
        { "msgid \"A\"\nmsgstr \"a\"\nnonsense here\n", 3, "unexpected text 'nonsense here'" },
        { "msgid \"A\nmsgstr \"a\"\n", 1, "the closing quote is missing" },
        { "msgid \"A\"\nmsgstr \"a\\q\"\n", 2, "unknown escape '\\q'" },
        { "msgid \"A\"\nmsgstr \"a\" trailing\n", 2, "text after the closing quote" },
        { "msgstr \"orphan\"\n", 1, "msgstr without a msgid" },
        { "msgid \"A\"\n\nmsgid \"B\"\nmsgstr \"b\"\n", 1, "term 'A' has no msgstr" },
        { "msgid \"Good\"\nmsgstr \"again\"\n", 1, "term 'Good' appears again (first at line" },
        { "\"floating\"\n", 1, "text outside any msgid or msgstr" },
        { "msgid Bare\nmsgstr \"x\"\n", 1, "expected a quoted text" },
        { "msgid \"A\"\nmsgstr \"a\"\nmsgstr \"b\"\n", 3, "a second msgstr for term 'A'" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_line_is_reported_with_file_and_line_and_the_rest_is_read(string snippet, int lineInSnippet, string problem)
    {
        const string good = "msgid \"Good\"\nmsgstr \"fine\"\n\n";
        const string last = "\nmsgid \"Last\"\nmsgstr \"still read\"\n";
        using var folder = new LanguageFolder(("en", good + snippet + last));
        using var log = new LogCapture();

        Localization.Load(folder.ContentRoot, "en");

        var expectedPrefix = $"Localization: {folder.FileOf("en")}:{lineInSnippet + 3}: {problem}";
        // Looks for one matching warning among possibly several, because a broken line can cause
        // further complaints about the lines after it.
        Assert.Contains(log.Warnings, w => w.Text.StartsWith(expectedPrefix, StringComparison.Ordinal));
        // Also covers the row that defines Good again: the first text stays.
        Assert.Equal("fine", Localization.GetTermTranslation("Good"));
        Assert.Equal("still read", Localization.GetTermTranslation("Last"));
    }

    [Fact]
    public void Missing_files_are_reported_and_every_term_has_no_text()
    {
        using var empty = new TempFolder();
        using var log = new LogCapture();
        Localization.Load(empty.Path, "de");
        Assert.Empty(Localization.Available);
        // With no language at all the current one is still en and not the requested de, so the
        // property never needs a null check here.
        Assert.Equal("en", Localization.Language);
        Assert.Null(Localization.GetTermTranslation("Menu/Quit"));
        Assert.Contains(log.Warnings, w => w.Text.Contains(Path.Combine(empty.Path, "lang"), StringComparison.Ordinal));

        using var germanOnly = new LanguageFolder(("de", German));
        Localization.Load(germanOnly.ContentRoot, "de");
        Assert.Equal("Beenden", Localization.GetTermTranslation("Menu/Quit"));
        // Item/Key is empty in German and there is no English file to fall back to, so the result
        // is null and not an empty text.
        Assert.Null(Localization.GetTermTranslation("Item/Key"));
        Assert.Contains(log.Warnings, w => w.Text.Contains(germanOnly.FileOf("en"), StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_languages_are_complete_and_read_without_a_complaint()
    {
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var log = new LogCapture();
        Localization.Load(contentRoot, "en");
        Assert.Empty(log.Warnings);
        Assert.Contains("de", Localization.Available);

        var english = Terms(Path.Combine(contentRoot, "lang", "en.po"));
        string[] needed = ["Menu/Continue", "Menu/NewGame", "Menu/Options", "Menu/Quit", "Options/Music", "Options/Sound", "Options/Mute",
            "Options/Tilt", "Options/Close", "Preloader/Loading", "Store/Corrupt", "Store/CorruptNoBackup", "Store/Unwritable", "Store/SecondCopy"];
        // Except leaves the needed terms that en.po lacks, so a failure lists exactly those.
        Assert.Empty(needed.Except(english));

        foreach (var language in Localization.Available.Where(l => l != "en"))
        {
            var terms = Terms(Path.Combine(contentRoot, "lang", language + ".po"));
            // Both sets are sorted because the comparison goes by position. It fails for a term
            // missing from the translation as well as for one that English doesn't have.
            Assert.Equal(english.Order(StringComparer.Ordinal), terms.Order(StringComparer.Ordinal));
            Localization.Language = language;
            foreach (var term in english)
            {
                // Only the current language is looked up, so it is switched for each term to get
                // both texts. They must use the same placeholders, though order and repetition may
                // differ.
                Localization.Language = "en";
                var source = Localization.GetTermTranslation(term)!;
                Localization.Language = language;
                var translated = Localization.GetTermTranslation(term)!;
                Assert.True(Placeholders(source).SetEquals(Placeholders(translated)), $"{language} '{term}': placeholders differ");
            }
        }
        // Checked again after the lookups, because a term that is empty or fuzzy is reported only
        // when it is read.
        Assert.Empty(log.Warnings);
    }

    private static HashSet<string> Terms(string file) =>
        File.ReadAllLines(file).Where(l => l.StartsWith("msgid \"", StringComparison.Ordinal) && l != "msgid \"\"")
            .Select(l => l[7..^1]).ToHashSet();

    private static HashSet<string> Placeholders(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{[A-Za-z0-9_]+\}").Select(m => m.Value).ToHashSet();
}
