/*
 * Checks that the scene a game continues from survives a restart, using a SQLite file in a
 * temporary folder. The first world loads Study, whose SaveCurrScene object stores that scene's
 * name; a second world on the same file reads the name, continues from it and then clears it. Each
 * using block disposes its world before the store that world writes to.
 */
using Orrery.Engine.Prefs;
using Orrery.Engine.Scenes;
using Orrery.Game.Flow;
using Orrery.Platform.Storage;

namespace Orrery.Game.Tests.Flow;

public sealed class SavedSceneTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orrery-saved-scene-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static CodeSceneSource Source() => new CodeSceneSource()
        .Add("MainMenu", _ => { })
        .Add("Study", s => s.CreateObject("Saver").AddComponent<SaveCurrScene>());

    [Fact]
    public void The_scene_a_game_continues_from_is_kept_across_a_restart_until_it_is_cleared()
    {
        var path = Path.Combine(_folder, "prefs.db");
        using (var store = SqlitePreferenceStore.Open(path))
        using (var game = new FlowGame(Source(), "MainMenu", store))
        {
            Assert.False(SavedScene.isExists);
            Assert.False(store.HasKey(SavedScene.PrefName));
            game.Load("Study");
            Assert.Equal("Study", SavedScene.name);
        }

        using (var store = SqlitePreferenceStore.Open(path))
        using (var game = new FlowGame(Source(), "MainMenu", store))
        {
            Assert.True(SavedScene.isExists);
            Assert.Equal("Study", SavedScene.name);
            SavedScene.Load();
            game.Frames(1);
            Assert.Equal("Study", game.ActiveScene.Name);

            SavedScene.name = null;
            Assert.False(SavedScene.isExists);
            // Clearing stores an empty string and keeps the key: with the key gone, the fallback x
            // would come back.
            Assert.Equal("", Prefs.GetString(SavedScene.PrefName, "x"));
        }
    }
}
