/*
 * Takes the item names and the refusal term from the shipped templates and looks each one up in
 * both languages, so a new item in the list is checked without a change here.
 */
using Orrery.Engine.Localization;
using Orrery.Game.Inventory;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Dialogs;

public class TermTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void Every_item_name_and_the_refusal_have_a_text_in_each_language(string language)
    {
        using var game = new PlayRoom();
        var terms = game.Library.LoadTemplate("InventoryManager")!.GetComponent<InventoryManager>()!.itemsList.Select(i => i.name).ToList();
        terms.Add(game.Library.LoadTemplate("InventoryBar")!.GetComponent<UIInventory>()!.YouCantApplyThisItemHere);
        try
        {
            Localization.Language = language;
            Assert.All(terms, t => Assert.False(string.IsNullOrEmpty(Localization.GetTermTranslation(t)), $"'{t}' has no {language} text"));
            // Even when every term has a text, a logged localization message fails the test.
            Assert.DoesNotContain(game.LogSink.Entries, e => e.Text.StartsWith("Localization:", StringComparison.Ordinal));
        }
        finally
        {
            // The language is static and would otherwise carry over into later tests.
            Localization.Language = Localization.FallbackLanguage;
        }
    }
}
