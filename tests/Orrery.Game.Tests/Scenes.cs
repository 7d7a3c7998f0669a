/*
 * Builds scene objects, checkpoint declarations, state conditions and an inventory template in
 * code, so that a test can set up a small scene without a content file. The scene helpers are
 * extension methods that return what they made, which lets a test go on from the result: Object
 * gives a parent for Child, and Pair gives the condition that When attaches.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests;

/// <summary>Small builders for scenes made in code.</summary>
internal static class Scenes
{
    /// <summary>
    /// Local and global states go on differently named objects, so one scene can hold both. The
    /// container is filled only after it has been added, so its states can be relied on once this
    /// returns.
    /// </summary>
    public static CheckStatesContainer Declare(this Scene scene, CheckStatesContainer.Type type, params (string name, string def, string[] values)[] infos)
    {
        var obj = scene.CreateObject(type == CheckStatesContainer.Type.Local ? "LocalStates" : "GlobalStates");
        var container = obj.AddComponent<CheckStatesContainer>();
        container.type = type;
        container.infosList = [.. infos.Select(i => new CheckStateInfo { name = i.name, defValue = i.def, posibleValues = i.values })];
        return container;
    }

    /// <summary>
    /// The tuple has the shape Declare takes in infos, so several can be passed straight to it.
    /// </summary>
    public static (string, string, string[]) OpenClosed(string name, string def = "closed") => (name, def, ["open", "closed"]);

    public static SceneObject Object(this Scene scene, string name, bool active = true)
    {
        var obj = scene.CreateObject(name);
        // Switched off before the object is returned, so components the caller adds to an inactive
        // object arrive while it is already inactive.
        obj.SetActive(active);
        return obj;
    }

    public static SceneObject Child(this SceneObject parent, string name, bool active = true)
    {
        var obj = parent.Scene!.CreateObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.SetActive(active);
        return obj;
    }

    public static CheckStateLogicPair Pair(string key, string value, ValType type = ValType.LocalSceneCheckpoint, CheckStateLogicPair.EqMode mode = CheckStateLogicPair.EqMode.isEq) =>
        new() { stateKey = key, stateVal = value, valueType = type, eqMode = mode };

    /// <summary>
    /// Unlike Pair, this carries no comparison mode: it names a state and a value, not a test of
    /// one.
    /// </summary>
    public static CheckStatePair Set(string key, string value, ValType type = ValType.LocalSceneCheckpoint) =>
        new() { stateKey = key, stateVal = value, valueType = type };

    public static SqmLogicBehaviour When(this SceneObject obj, CheckStateLogicPair pair)
    {
        var logic = obj.AddComponent<SqmLogicBehaviour>();
        logic.logicPair = pair;
        return logic;
    }
}

/// <summary>The game's resource templates that tests use.</summary>
internal static class Templates
{
    /// <summary>Registers an inventory template whose catalogue holds the given keys.</summary>
    public static Orrery.Game.Inventory.InventoryManager AddInventory(this GameWorld game, params string[] keys)
    {
        var template = Orrery.Engine.Resources.MemoryResourceProvider.CreateTemplate("InventoryManager");
        var manager = template.AddComponent<Orrery.Game.Inventory.InventoryManager>();
        manager.itemsList = [.. keys.Select(k => new Orrery.Game.Inventory.ItemInfo { key = k })];
        game.Resources.Add("InventoryManager", template);
        // The component returned sits on the registered template itself, so a test that changes it
        // changes the template.
        return manager;
    }
}
