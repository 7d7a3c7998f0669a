using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Sound;
using Orrery.Game.Tests.Flow;

namespace Orrery.Game.Tests.Sound;

/// <summary>The large-text option on the game's own interface (from the content folder): the dialog box and the options window.</summary>
public sealed class TextSizeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // chosen in an earlier game: the interface starts large
    public void Large_text_grows_the_dialog_box_the_tutorial_and_the_windows_texts_and_normal_brings_them_back(bool storedLarge)
    {
        var store = new MemoryPreferenceStore();
        if (storedLarge) store.SetInt(Options.LargeTextPrefName, 1);
        ContentTypes.Register(typeof(SoundManager).Assembly);
        var root = ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");
        var library = new ContentLibrary(root);
        using var game = new FlowGame(new ContentSceneSource(library), null, store);
        Assets.Provider = new ContentResourceProvider(library);
        game.Load("MainMenu");
        var ui = PersistSceneObject.GetGm("UI")!.Transform;
        Text TextAt(string path) => ui.Find(path)!.SceneObject.GetComponent<Text>()!;
        var message = TextAt("Canvas/DialogBox/Message");
        var box = (RectTransform)ui.Find("Canvas/DialogBox")!;
        var title = TextAt("WindowCanvas/OptionsWindow/Panel/Title");
        var tab = TextAt("WindowCanvas/OptionsWindow/Panel/Tabs/ComfortTab/Label");
        var tutor = TextAt("Canvas/TutorLine/Text");
        var tutorBox = (RectTransform)ui.Find("Canvas/TutorLine")!;
        // The menu keeps the in-game canvas off; the tour's line is shown as a room would show it.
        ui.Find("Canvas")!.SceneObject.SetActive(true);
        tutorBox.SceneObject.SetActive(true);
        Assert.Equal(storedLarge ? (34, 130f) : (26, 100f), (message.fontSize, box.Size.y));
        Assert.Equal(storedLarge ? (29, 130f) : (23, 104f), (tutor.fontSize, tutorBox.Size.y));

        Options.inst.largeText.Value = true;
        Assert.Equal((34, 130f), (message.fontSize, box.Size.y));
        Assert.Equal((29, 130f), (tutor.fontSize, tutorBox.Size.y));
        OptionsWindow.inst!.Show();               // opened for the first time after the change
        Assert.True(title.fontSize > 34, $"title {title.fontSize}");
        Assert.Equal(20, tab.fontSize);          // the tabs keep their size: they have no room to grow

        Options.inst.largeText.Value = false;
        Assert.Equal((26, 100f, 34), (message.fontSize, box.Size.y, title.fontSize));
    }
}
