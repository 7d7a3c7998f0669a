/*
 * Plays coin pickups and faulty hint data through whole test rooms. The first test taps a coin,
 * follows its effects on balance, saved state, counter text and animation, then opens a second
 * room on the same store to see that the coin stays taken. The second loads BadRoom, whose data
 * holds deliberate mistakes, and checks that each is reported with its place while the remaining
 * hints and objects go on working. HintSystem.inst is shared by the whole room, so it is read only
 * after a HintRoom exists.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Game.Hints;

namespace Orrery.Game.Tests.Hints;

/// <summary>Coins found in a room, and the mistakes of hint, coin and counter data, played in the test rooms.</summary>
public sealed class CoinTests
{
    [Fact]
    public void A_coin_is_found_once_spins_up_out_of_sight_and_stays_gone_after_a_restart()
    {
        // One store serves both rooms: it stands for the save that is left after the restart.
        var store = new MemoryPreferenceStore();
        using (var room = new HintRoom(store: store))
        {
            var coin = SceneObject.Find("Coin")!;
            // Records the arguments of each change, so a second payment would appear as a second
            // entry.
            var changes = new List<(int, int)>();
            HintSystem.inst.OnCoinsChange += (c, d) => changes.Add((c, d));
            var gained = new SceneObject("Gained").AddComponent<Orrery.Game.Quest.SqmOnChangeCoins>();
            room.Seconds(1.1f);                               // taps count from the first second on
            // Checked before the tap, so that the true result further down is due to the coin.
            Assert.False(gained.CalcLogicResult());

            room.TapWorld(10, 2);
            // The second tap hits the same spot while the coin is still flying up; it must not pay
            // again.
            room.TapWorld(10, 2);
            Assert.Equal([(2, 2)], changes);
            Assert.True(gained.CalcLogicResult());            // the coin logic sees the gain
            Assert.Equal("Taken", store.GetString("s_CHECKPOINT_PuzzleRoomcoin", ""));
            // The counter counts finds, not their value: one coin object that pays 2 raises it by
            // 1.
            Assert.Equal(1, store.GetInt("s_COLLECTABLES_coins_found", 0));
            Assert.Equal("2", SceneObject.Find("UI/Canvas/HintBar/Coins/Count")!.GetComponent<Orrery.Engine.UI.Text>()!.text);
            Assert.True(coin.ActiveSelf);                     // still in the air
            // The coin has risen from where it was tapped; a second later its flight is over and
            // it is switched off.
            Assert.True(coin.Transform.LocalPosition.y > 2f);
            room.Seconds(1);
            Assert.False(coin.ActiveSelf);
            Assert.Empty(room.Game.Texts(LogLevel.Error));
        }
        using (var again = new HintRoom(store: store))
        {
            again.Frames();
            var coin = again.Game.Find("Coin");
            // The coin is looked up through the game helper, which also finds objects that are
            // switched off.
            Assert.False(coin.ActiveSelf);
            Assert.True(coin.GetComponent<CoinPickup>()!.IsTaken);
            // The balance comes from the store and is not paid again for a coin that is already
            // taken.
            Assert.Equal(2, HintSystem.inst.Coins);
            Assert.Equal("2", SceneObject.Find("UI/Canvas/HintBar/Coins/Count")!.GetComponent<Orrery.Engine.UI.Text>()!.text);
        }
    }

    [Fact]
    public void Mistakes_in_hints_coins_and_counters_are_reported_with_their_place_and_the_rest_of_the_room_works()
    {
        using var room = new HintRoom("BadRoom");
        room.Frames();

        // The loader reports the coin value no balance can hold, at its line.
        var diagnostic = Assert.Single(room.Library.Diagnostics);
        // The value 3000000000 exceeds the int maximum of 2147483647, so it is refused while the
        // scene is read.
        Assert.Contains("scenes/BadRoom.scene.json", diagnostic.ToString());
        Assert.Contains("3000000000 is out of range for int", diagnostic.ToString());

        var errors = room.Game.Texts(LogLevel.Error);
        Assert.Contains("Can't get deffault value for 'levr'. It not exists in local CheckStateContainer.", room.Game.Texts(LogLevel.Warning));
        Assert.Contains("Coin pickup has an invalid taken state: stateKey='nowhere' stateVal='Taken', error = 'Invalid state key' (scene 'BadRoom', object 'Coins/NoState', field 'CoinPickup.takenState')", errors);
        Assert.Contains("Coin pickup gives '-2' coins (scene 'BadRoom', object 'Coins/Worthless', field 'CoinPickup.coins'); it needs at least 1", errors);
        Assert.Contains("Unknown collectable 'coins_fund' (scene 'BadRoom', object 'Counters', field 'OnCollectableChange.collectable')", errors);
        Assert.Contains("Hint 'Forever' has no condition (scene 'BadRoom', object 'Hints/Forever'): no activator switches it, so it is offered as long as the room is loaded", room.Game.Texts(LogLevel.Warning));

        // The right hint is offered; the misspelt one never is; the misconfigured coins are not placed.
        Assert.Equal("LeverHint", HintSystem.inst.currHint!.id);
        Assert.False(room.Game.Find("Misspelt").ActiveSelf);
        Assert.False(room.Game.Find("NoState").ActiveSelf);
        Assert.False(room.Game.Find("Worthless").ActiveSelf);
        // The refused value of -2 is not merely hidden with the object: the pickup itself reports
        // that it gives 0.
        Assert.Equal(0, room.Game.Find("Worthless").GetComponent<CoinPickup>()!.CoinsGiven);

        // An unknown counter gains nothing; the coin call whose value was refused gives nothing.
        SceneObject.Find("Counters")!.GetComponent<Orrery.Game.Quest.Collectables.AddCollectable>()!.AddCollectables();
        Assert.Contains("Unknown collectable 'coins_fund': it is not declared in 'CollectablesList'", room.Game.Texts(LogLevel.Error));
        // Invoking the click directly runs the call whose argument was refused. The balance must
        // stay at 0.
        SceneObject.Find("Coins/Huge")!.GetComponent<Orrery.Game.Input.OnColliderClick>()!.OnClick.Invoke();
        Assert.Equal(0, HintSystem.inst.Coins);

        // A negative price pays nothing when the hint is bought.
        Orrery.Game.Quest.SimpleQuest.Instance!.Checkpoints!.SetLocalSceneCheckpoint("lever", "Down");
        // Moving the lever ends the condition of LeverHint, so the next hint on offer is the one
        // with the negative price.
        Assert.Equal("Generous", HintSystem.inst.currHint!.id);
        Assert.Contains("Hint 'Generous' has a negative price '-3' (scene 'BadRoom', object 'Hints/Generous', field 'Hint.price'); it is given for nothing", room.Game.Texts(LogLevel.Error));
        // Buying succeeds with an empty purse because the price counts as 0; taking -3 literally
        // would raise the balance to 3.
        Assert.True(HintSystem.inst.BuyHint());
        Assert.Equal(0, HintSystem.inst.Coins);
        // No counter was written at all, neither for the misspelt name nor for the coins that gave
        // nothing.
        Assert.DoesNotContain(room.Game.Store.Snapshot().Keys, k => k.StartsWith("s_COLLECTABLES_", StringComparison.Ordinal));
    }
}
