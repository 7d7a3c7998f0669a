/*
 * Checks how the hint system picks the current hint, sells it for coins and stores the result.
 * xUnit builds a new instance of the class for each test case, so each case gets its own world
 * with the empty scene "Hall" and disposes it afterwards. Hints are made in code by AddHint,
 * HintSystem.inst is called directly, and its balance, events, stored keys and logged warnings are
 * read back.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Hints;

namespace Orrery.Game.Tests.Hints;

public sealed class HintSystemTests : IDisposable
{
    private readonly GameWorld _game = new(new CodeSceneSource().Add("Hall", _ => { }), "Hall");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The object is switched off while priority and price are set, so the hint already has its
    /// values when SetActive(true) switches it on. The order of AddHint calls is therefore the
    /// order of switching on, which decides between equal priorities. The object's name is what the
    /// tests later use as the hint's id.
    /// </summary>
    private static Hint AddHint(string name, int priority, int price = 1, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var hint = obj.AddComponent<Hint>();
        hint.priority = priority;
        hint.price = price;
        obj.SetActive(active);
        return hint;
    }

    [Fact]
    public void The_current_hint_is_the_highest_priority_and_among_equals_the_one_switched_on_last()
    {
        var low = AddHint("Low", 1);
        var first = AddHint("First", 2);
        var second = AddHint("Second", 2);
        // Both have priority 2 and second was switched on later, so it wins; the list runs upwards
        // and ends with the current hint.
        Assert.Same(second, HintSystem.inst.currHint);
        Assert.Equal([low, first, second], HintSystem.inst.currHints);

        second.SceneObject.SetActive(false);
        Assert.Same(first, HintSystem.inst.currHint);
        // Switching both on again in the opposite order makes first the later one, so the tie now
        // goes to it.
        first.SceneObject.SetActive(false);
        second.SceneObject.SetActive(true);
        first.SceneObject.SetActive(true);
        Assert.Same(first, HintSystem.inst.currHint);
        EngineObject.DestroyImmediate(first.SceneObject);
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Same(low, HintSystem.inst.currHint);
    }

    [Theory]
    [InlineData(2, 2, true, 0)]
    [InlineData(5, 2, true, 3)]
    [InlineData(1, 2, false, 1)]
    [InlineData(0, 0, true, 0)]
    [InlineData(4, -3, true, 4)]     // a negative price is paid as nothing, never as a gift
    public void Buying_pays_the_price_once_and_records_the_hint_or_changes_nothing(int balance, int price, bool bought, int left)
    {
        var hint = AddHint("Door", 1, price);
        HintSystem.inst.Coins = balance;
        var changes = new List<(int, int)>();
        // Subscribed after the starting balance is set, so that assignment is not among the
        // recorded changes.
        HintSystem.inst.OnCoinsChange += (c, d) => changes.Add((c, d));

        Assert.Equal(bought, HintSystem.inst.BuyHint(hint));
        Assert.Equal(left, HintSystem.inst.Coins);
        Assert.Equal(bought, HintSystem.inst.IsHintWasRewarded("Door"));
        // From 5 coins a price of 2 gives one event (3, -2). A free hint is recorded as bought,
        // yet raises no event because the balance stays the same.
        Assert.Equal(left != balance ? [(left, left - balance)] : [], changes);
    }

    [Fact]
    public void Buying_without_a_hint_buys_the_current_one_and_with_none_buys_nothing()
    {
        HintSystem.inst.Coins = 3;
        // Null stands for the current hint, and none exists yet.
        Assert.False(HintSystem.inst.BuyHint(null));
        var hint = AddHint("Door", 1, 2);
        Assert.True(HintSystem.inst.BuyHint());
        Assert.Equal(1, HintSystem.inst.Coins);
        Assert.True(HintSystem.inst.IsHintWasRewarded(hint.id));
    }

    /// <summary>
    /// The upper limit logs a warning, while 3 - 10 stops at 0 silently.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue, true)]
    [InlineData(3, -10, 0, false)]
    [InlineData(3, 4, 7, false)]
    public void Adding_coins_stops_at_the_largest_balance_and_never_goes_below_zero(int start, int add, int result, bool warned)
    {
        HintSystem.inst.Coins = start;
        HintSystem.inst.AddCoins(add);
        Assert.Equal(result, HintSystem.inst.Coins);
        Assert.Equal(warned ? ["Coin value '" + add + "' would overflow the balance; it stops at 2147483647"] : [], _game.Texts(LogLevel.Warning));
    }

    [Fact]
    public void The_balance_is_stored_under_the_one_key_a_new_game_keeps()
    {
        HintSystem.inst.Coins = 4;
        AddHint("Door", 1).price = 0;
        HintSystem.inst.BuyHint();
        Assert.Equal(["s_HintSystem_Coins"], HintSystem.KeysKeptByNewGame);
        // The fallback of -1 would show a missing key, which a fallback of 0 could hide.
        Assert.Equal(4, _game.Store.GetInt(HintSystem.KeysKeptByNewGame[0], -1));
        // The taken hints go with the rest of the progress.
        Assert.Equal(["s_HintSystem_Coins", "s_HintSystem_rewardedHints0", "s_HintSystem_rewardedHintslen"], _game.Store.Snapshot().Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_hint_nothing_switches_off_is_reported_with_its_place()
    {
        AddHint("Forever", 0);
        Assert.Equal(["Hint 'Forever' has no condition (scene 'Hall', object 'Forever'): no activator switches it, so it is offered as long as the room is loaded"], _game.Texts(LogLevel.Warning));
    }
}
