using System.Text.RegularExpressions;
using Orrery.Game.Inventory;

namespace Orrery.Game.Tests.Inventory;

public class ItemMaskTests
{
    [Theory]
    [InlineData("key_bow", "key_bow", true)]
    [InlineData("key_bow", "key_*", true)]
    [InlineData("key_", "key_*", true)]          // the star may stand for nothing
    [InlineData("key_bow2", "key_*", true)]
    [InlineData("key-bow", "key*", false)]       // a hyphen is no word character
    [InlineData("key bow", "key*", false)]
    [InlineData("k", "k*", true)]
    [InlineData("kettle", "k*", true)]
    [InlineData("old_key", "k*", false)]         // merely contains the letter later
    [InlineData("key_bow", "*", false)]          // the empty match at the end makes two
    [InlineData("", "*", true)]
    [InlineData("old_key", "*_key", true)]
    [InlineData("old_key_2", "*_key", false)]
    [InlineData("a_b_c", "a*c", true)]
    [InlineData("key_bow", "key_bit", false)]
    [InlineData("key_bow", "", false)]
    public void Keys_of_word_characters_fit_masks_as_the_pattern_search_says(string key, string mask, bool expected)
    {
        Assert.Equal(expected, ItemInfo.IsInAsterixMask(key, mask));
        // The same answer as the plain pattern with "*" turned into \w*, which is what a mask of
        // word characters always meant.
        var plain = Regex.Matches(key, mask.Replace("*", @"\w*"));
        Assert.Equal(plain.Count == 1 && plain[0].Value == key, ItemInfo.IsInAsterixMask(key, mask));
    }

    /// <summary>Designer text that is no valid pattern, or one that would stall a backtracking search, is taken literally and answers at once.</summary>
    [Theory]
    [InlineData("key(", "key(", true)]
    [InlineData("key", "key(", false)]
    [InlineData("a.b", "a.b", true)]
    [InlineData("axb", "a.b", false)]            // a dot is a dot, not any character
    [InlineData("key[1]", "key[1]*", true)]
    [InlineData("aaa", "a+", false)]
    [InlineData("a+", "a+", true)]
    [InlineData("x", "[", false)]
    [InlineData("x", "\\", false)]
    [InlineData("\\", "\\", true)]
    [InlineData("key", "(?<=k)ey", false)]
    [InlineData("$", "$*", true)]
    public void Other_characters_of_a_mask_stand_for_themselves(string key, string mask, bool expected)
    {
        Assert.Equal(expected, ItemInfo.IsInAsterixMask(key, mask));
    }

    [Fact]
    public void Masks_made_to_backtrack_do_not_stall_the_game()
    {
        // Against a backtracking search these take longer than the game will ever run.
        var key = new string('a', 4000);
        Assert.False(ItemInfo.IsInAsterixMask(key + "!", "*****************************b"));
        Assert.False(ItemInfo.IsInAsterixMask(key, "*a*a*a*a*a*a*a*a*a*a*a*a*a*a*b"));
        Assert.True(ItemInfo.IsInAsterixMask(key, "*a*a*a*a*a*a*a*a*a*a*a*a*a*a*"));
    }

    [Fact]
    public void The_pattern_keeps_word_characters_and_escapes_the_rest()
    {
        Assert.Equal(@"key_\w*", ItemKeyMask.ToPattern("key_*"));
        Assert.Equal(@"\w*\w*", ItemKeyMask.ToPattern("**"));
        Assert.Equal(@"a\.b\(\w*", ItemKeyMask.ToPattern("a.b(*"));
    }
}
