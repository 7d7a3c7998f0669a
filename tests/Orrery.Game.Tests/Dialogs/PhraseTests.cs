/*
 * Plays spoken remarks in rooms built in code. A test registers a room whose objects carry a
 * DialogPhrase and a component that sets it off, loads it, taps or calls the dialogs directly, and
 * then reads the box through game.Said or the list that Speeches fills. Rooms are registered
 * before Load, and Speeches is called after it because it reaches the channel through
 * SimpleQuest.Instance. Time moves only by the calls on the game, so the seconds between two taps
 * decide whether a phrase is said, refused or already gone.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Game.Dialogs;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;
using Orrery.Game.Tests.Inventory;
using Orrery.Platform.Storage;

namespace Orrery.Game.Tests.Dialogs;

public class PhraseTests
{
    // Terms of the game's language files, used here as remarks.
    private const string Bow = "Item/key_bow";
    private const string Bit = "Item/key_bit";
    /// <summary>
    /// The assertions compare with the shown text, so these two must match what the language file
    /// gives for the terms above.
    /// </summary>
    private const string BowText = "The bow of a key";
    private const string BitText = "The bit of a key";

    /// <summary>
    /// Builds a clickable object with one phrase and returns the phrase, so that the caller can set
    /// one more option while the room is being built. The default position 0, 0 is the point that
    /// most tests tap.
    /// </summary>
    private static DialogPhrase Remark(Scene s, string objectName, string term, float x = 0, float y = 0)
    {
        var obj = PlayRoom.Prop(s, objectName, x, y);
        obj.AddComponent<OnColliderClickSayPhrase>();
        var phrase = obj.AddComponent<DialogPhrase>();
        phrase.i2Key = term;
        return phrase;
    }

    /// <summary>Every phrase the channel carries, from now on.</summary>
    private static List<string> Speeches()
    {
        var list = new List<string>();
        // The handler goes on filling the list after this method has returned, so a test takes the
        // list before the first tap it wants to count.
        SimpleQuest.Instance!.Dialogs!.OnSpeech += (text, _) => list.Add(text);
        return list;
    }

    [Fact]
    public void A_once_only_phrase_is_said_once_per_room_and_still_refused_after_a_restart()
    {
        // A database on disk is needed because the second half opens the same file again with a
        // new game.
        var folder = Directory.CreateTempSubdirectory("orrery-phrases-");
        try
        {
            var file = Path.Combine(folder.FullName, "progress.db");
            void Rooms(PlayRoom game)
            {
                // Object name and term are the same in both rooms, so only the room name can tell
                // the two sayings apart.
                game.Room("Hall", s => Remark(s, "Portrait", Bow).onlyOneTime = true);
                game.Room("Study", s => Remark(s, "Portrait", Bow).onlyOneTime = true);
            }

            using (var store = SqlitePreferenceStore.Open(file))
            using (var game = new PlayRoom(store))
            {
                Rooms(game);
                game.Load("Hall");
                game.PastFirstSecond();
                game.Tap(PlayRoom.Px(0, 0));
                Assert.Equal(BowText, game.Said);
                // Lets the phrase run out, so that an empty box after the next tap means a
                // refusal.
                game.Seconds(3.5f);
                Assert.Null(game.Said);

                game.Tap(PlayRoom.Px(0, 0));
                Assert.Null(game.Said);

                // The mark is kept per room: wasSay_Hall_Item/key_bow does not stop the same term
                // from being said in the Study.
                game.Load("Study");
                game.Seconds(1.1f);
                game.Tap(PlayRoom.Px(0, 0));
                Assert.Equal(BowText, game.Said);
                Assert.Equal(1, store.GetInt("wasSay_Hall_" + Bow));
                // Writes the mark out before the store is closed, since the second half reads it
                // back from the file.
                store.Flush();
            }

            // A new store and a new game on the same file stand for the restart, and the first tap
            // is already refused.
            using (var store = SqlitePreferenceStore.Open(file))
            using (var game = new PlayRoom(store))
            {
                Rooms(game);
                game.Load("Hall");
                game.PastFirstSecond();
                game.Tap(PlayRoom.Px(0, 0));
                Assert.Null(game.Said);
            }
        }
        finally
        {
            // Runs after both using blocks have closed the store, so the database file is no
            // longer held open.
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(true, "Portrait", 4)]        // no count limit by default
    [InlineData(false, "Portrait", 2)]       // said on the first and second tap only
    [InlineData(false, "GlobalScripts", 4)]  // the global object is never limited by its count
    public void The_count_limit_allows_two_sayings(bool ignoreShowCounter, string objectName, int expected)
    {
        using var game = new PlayRoom();
        game.Room("Hall", s => Remark(s, objectName, Bow).ignoreShowCounter = ignoreShowCounter);
        game.Load("Hall");
        game.PastFirstSecond();
        var said = Speeches();

        // Four taps, each followed by 3.1 seconds. The rows that expect 4 show that this wait is
        // long enough for a repeat, so a result of 2 comes from the count and not from the pause.
        for (var i = 0; i < 4; i++)
        {
            game.Tap(PlayRoom.Px(0, 0));
            game.Seconds(3.1f);
        }

        Assert.Equal(expected, said.Count);
    }

    [Fact]
    public void Taps_within_the_repeat_pause_say_the_phrase_once()
    {
        using var game = new PlayRoom();
        game.Room("Hall", s => Remark(s, "Portrait", Bow).timeBetweenRepeat = 2f);
        game.Load("Hall");
        game.PastFirstSecond();
        var said = Speeches();

        // With a pause of 2 seconds the tap at 1.5 is refused and the one at 2.1 is accepted. The
        // pause runs from the last saying: if the refused tap started it again, the third tap
        // would come only 0.6 seconds into it.
        game.Tap(PlayRoom.Px(0, 0));
        game.Seconds(1.5f);
        game.Tap(PlayRoom.Px(0, 0));
        Assert.Single(said);

        game.Seconds(0.6f);
        game.Tap(PlayRoom.Px(0, 0));
        Assert.Equal(2, said.Count);
    }

    [Fact]
    public void A_new_phrase_replaces_the_shown_one_and_the_box_stays_its_full_time_after_it()
    {
        using var game = new PlayRoom();
        game.Room("Hall", s =>
        {
            // The two objects stand six units apart so that each tap reaches just one of them.
            Remark(s, "Portrait", Bow, x: -3);
            Remark(s, "Clock", Bit, x: 3);
        });
        game.Load("Hall");
        game.PastFirstSecond();

        game.Tap(PlayRoom.Px(-3, 0));
        Assert.Equal(BowText, game.Said);
        game.Seconds(2f);
        game.Tap(PlayRoom.Px(3, 0));
        Assert.Equal(BitText, game.Said);
        // This is 4.5 seconds after the first phrase but 2.5 after the second. A timer left over
        // from the first phrase would have emptied the box by now; 0.6 seconds later, 3.1 after
        // the second, it is empty.
        game.Seconds(2.5f);
        Assert.Equal(BitText, game.Said);
        game.Seconds(0.6f);
        Assert.Null(game.Said);
    }

    [Fact]
    public void A_phrase_is_taken_off_the_box_only_by_its_own_text_or_by_a_tap_on_the_box()
    {
        using var game = new PlayRoom();
        game.Room("Hall", _ => { });
        game.Load("Hall");
        var dialogs = SimpleQuest.Instance!.Dialogs!;

        // Ten seconds is far longer than the test runs, so the box can be emptied only by Hide or
        // by the tap.
        dialogs.Say(BowText, 10f);
        game.Frames();
        // Hide with another text must leave the box alone, so that a late call for an old phrase
        // cannot remove a newer one.
        dialogs.Hide(BitText);
        Assert.Equal(BowText, game.Said);
        dialogs.Hide(BowText);
        Assert.Null(game.Said);

        dialogs.Say(BowText, 10f);
        game.Frames();
        var box = (Orrery.Engine.UI.RectTransform)game.Box.Transform;
        game.Tap(box.ScreenRect.center);
        Assert.Null(game.Said);

        // The tap that closed the box above lands on the same point again, and now the phrase has
        // to stay.
        game.Box.allowCloseByClick = false;
        dialogs.Say(BitText, -1f);
        game.Tap(box.ScreenRect.center);
        Assert.Equal(BitText, game.Said);
    }

    [Fact]
    public void A_box_that_keeps_its_phrase_ignores_new_ones_until_the_time_is_up()
    {
        using var game = new PlayRoom();
        game.Room("Hall", _ => { });
        game.Load("Hall");
        var dialogs = SimpleQuest.Instance!.Dialogs!;
        game.Box.allowReplaceNewestMessage = false;
        game.Box.showTime = 1f;

        // A time of 0 leaves the duration to the box's showTime, here 1 second. The second phrase
        // comes while the first is held and is dropped; after 1.1 seconds the same call gets
        // through.
        dialogs.Say(BowText, 0f);
        dialogs.Say(BitText, 0f);
        Assert.Equal(BowText, game.Said);
        game.Seconds(1.1f);
        dialogs.Say(BitText, 0f);
        Assert.Equal(BitText, game.Said);
    }

    [Theory]
    [InlineData(Bit, new[] { BitText })]             // the trigger's term picks the phrase with that text
    [InlineData("", new[] { BowText, BitText })]     // no term: every phrase of the object
    [InlineData("No/SuchTerm", new[] { BowText, BitText })]
    public void A_trigger_says_the_phrases_of_its_term(string dialogKey, string[] expected)
    {
        using var game = new PlayRoom();
        game.Room("Hall", s =>
        {
            var clock = PlayRoom.Prop(s, "Clock", 0, 0);
            clock.AddComponent<OnColliderClickSayPhrase>().dialogKey = dialogKey;
            // The phrases are said in the order they are added, which is the order of the expected
            // texts.
            clock.AddComponent<DialogPhrase>().i2Key = Bow;
            clock.AddComponent<DialogPhrase>().i2Key = Bit;
        });
        game.Load("Hall");
        game.PastFirstSecond();
        // One tap can say two phrases while the box shows a single text, so the speeches are
        // compared and not game.Said.
        var said = Speeches();

        game.Tap(PlayRoom.Px(0, 0));

        Assert.Equal(expected, said);
    }

    [Theory]
    [InlineData(true, true, false)]   // shown once per installation, across rooms
    [InlineData(false, true, true)]
    public void A_start_phrase_with_show_once_is_said_in_the_first_room_only(bool showOnce, bool inHall, bool inStudy)
    {
        using var game = new PlayRoom();
        void StartPhrase(Scene s)
        {
            var obj = s.CreateObject("Intro");
            obj.AddComponent<DialogPhrase>().i2Key = Bow;
            obj.AddComponent<OnStartSceneSayPhrase>().showOnce = showOnce;
        }
        game.Room("Hall", StartPhrase).Room("Study", StartPhrase);

        game.Load("Hall");
        // The phrase is on the box as soon as Load returns, without a tap or a wait.
        Assert.Equal(inHall, game.Said == BowText);
        // Empties the box first; otherwise the Hall's phrase could be taken for one said in the
        // Study.
        game.Seconds(3.5f);
        game.Load("Study");
        Assert.Equal(inStudy, game.Said == BowText);
        // The key is made of the term and a suffix with no room name, which is why the mark set in
        // the Hall also counts in the Study. Without showOnce nothing is stored and the value
        // reads as 0.
        Assert.Equal(showOnce ? 1 : 0, game.Store.GetInt(Bow + OnStartSceneSayPhrase.ShowedSuffix));
    }

    [Fact]
    public void A_phrase_said_when_its_object_is_switched_on_and_the_global_phrase_says_any_term()
    {
        using var game = new PlayRoom();
        SceneObject? note = null;
        GlobalSayPhrase? global = null;
        game.Room("Hall", s =>
        {
            note = s.CreateObject("Note");
            note.AddComponent<DialogPhrase>().i2Key = Bit;
            note.GetComponent<DialogPhrase>()!.sayOnEnable = true;
            // Switched off while the room is built, so that the phrase waits for SetActive(true)
            // below and is not said during loading.
            note.SetActive(false);
            var scripts = s.CreateObject(DialogPhrase.GlobalScriptsName);
            // This phrase gets no term of its own; SayPhrase brings one with each call.
            scripts.AddComponent<DialogPhrase>().onlyOneTime = true;
            global = scripts.AddComponent<GlobalSayPhrase>();
        });
        game.Load("Hall");
        Assert.Null(game.Said);

        note!.SetActive(true);
        Assert.Equal(BitText, game.Said);

        Assert.Same(global, GlobalSayPhrase.Instance);
        global!.SayPhrase(Bow);
        Assert.Equal(BowText, game.Said);
        game.Seconds(3.1f);
        // Once only is kept per term: a second term is not refused because the first was said.
        global.SayPhrase("Item/old_key");
        Assert.Equal("An old brass key", game.Said);
        game.Seconds(3.1f);
        // The box is empty again by now, so null shows that the first term is refused the second
        // time.
        global.SayPhrase(Bow);
        Assert.Null(game.Said);
    }

    [Fact]
    public void An_item_used_on_an_object_with_a_phrase_for_it_says_that_phrase_instead_of_the_refusal()
    {
        using var game = new PlayRoom();
        game.UseCatalogue(PlayRoom.Item("matches"));
        game.Room("Hall", s =>
        {
            var candle = PlayRoom.Prop(s, "Candle", 0, 0);
            var reaction = candle.AddComponent<OnReactWithItemSayPhrase>();
            reaction.itemKey = "matches";
            candle.AddComponent<DialogPhrase>().i2Key = Bow;
        });
        game.Load("Hall");
        game.Inventory.AddItemToPlayerInventory("matches");
        game.PastFirstSecond();

        // The first tap selects the item in slot 0 and the second uses it on the candle. The
        // candle has no click component for phrases, so what is said comes from the item reaction.
        game.Tap(game.SlotCenter(0));
        game.Tap(PlayRoom.Px(0, 0));

        Assert.Equal(BowText, game.Said);
        // Asking for null checks that nothing is selected any more: the use has ended the
        // selection.
        Assert.True(game.Bar.IsItemSelected(null));
    }
}
