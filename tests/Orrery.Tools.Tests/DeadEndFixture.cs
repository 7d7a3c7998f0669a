/*
 * Builds a playable content folder in which the player can, or cannot, get stuck, depending on one
 * flag. The constructor copies the shipped files except art and scenes, then adds the preloader, a
 * menu that leads to the Room, a one-item catalogue and the two rooms. Later writes replace files
 * copied earlier, so the copy loop has to come first. Callers can slip their own objects and
 * checkpoints into either room through the string parameters, or change files afterwards with
 * Write. Dispose deletes the folder.
 */
namespace Orrery.Tools.Tests;

/// <summary>
/// The shipped start-up scene, menu and interface with two small rooms of our own: in the Room a
/// key lies by a chest and a locked door; the door opens with the key and leads to the Garden. The
/// chest takes the key too and keeps it, which locks the player out of the Garden for good, unless
/// the chest is told to give keys back.
/// </summary>
internal sealed class DeadEndFixture : IDisposable
{
    /// <summary>
    /// The four strings are pasted into the scenes as raw JSON. extraObjects and gardenObjects
    /// stand in front of another object, so when not empty they must end with a comma; the
    /// declarations come last in their lists and need none.
    /// </summary>
    public DeadEndFixture(bool chestKeepsTheKey, string extraObjects = "", string extraDeclarations = "", string gardenObjects = "", string gardenDeclarations = "")
    {
        var shipped = CheckCommandTests.ShippedContent();
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orrery-tools-tests", Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = System.IO.Path.GetRelativePath(shipped, file);
            // Shipped scenes are left out because this fixture supplies its own set; the two it
            // needs are fetched one by one below.
            if (relative.StartsWith("art", StringComparison.Ordinal) || relative.StartsWith("scenes", StringComparison.Ordinal)) continue;
            var target = System.IO.Path.Combine(Root, relative);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The loop skipped the scenes, so it did not create this folder, and File.Copy does not
        // create folders.
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "scenes"));
        File.Copy(System.IO.Path.Combine(shipped, "scenes", "Preloader.scene.json"), System.IO.Path.Combine(Root, "scenes", "Preloader.scene.json"));
        // Sends the menu to the Room instead of the shipped first scene. If the menu's text is
        // written differently, Replace changes nothing and reports nothing, and the menu still
        // names EntranceHall.
        Write("scenes/MainMenu.scene.json", File.ReadAllText(System.IO.Path.Combine(shipped, "scenes", "MainMenu.scene.json")).Replace("\"sceneName\": \"EntranceHall\"", "\"sceneName\": \"Room\"", StringComparison.Ordinal));
        Write("build.json", """{ "scenes": ["Preloader", "MainMenu", "Room", "Garden"] }""");
        // Replaces the copied catalogue, so "key" is the only item. Its icon and name still come
        // from the shipped files.
        Write("resources/InventoryManager.template.json", """
            { "name": "InventoryManager", "components": [{ "type": "InventoryManager", "itemsList": [{ "key": "key", "icon": "sprites/icons/old_key.png", "name": "Item/old_key" }] }] }
            """);
        // The same pair of components by which the door uses up the key. Without it the chest
        // still opens with the key, but the key stays with the player. The text ends with a comma
        // because another component follows it.
        var chestKeeps = chestKeepsTheKey
            ? """{ "type": "OnReactWithItemInventoryChange", "itemKey": "key" }, { "type": "InventoryChangeObject", "key": "key", "action": "REMOVE", "playSound": false },"""
            : "";
        // With two dollar signs single braces are plain JSON and double braces insert a value. The
        // Key's condition needs three things at once: item not held, door Closed, chest Closed.
        // Using the key on a chest that keeps it removes the item and sets chest to Open, so the
        // condition cannot hold again, and the closed door still asks for the key. If the chest
        // leaves the key, the door can be opened afterwards. Weakening any of the three parts
        // could bring the key back and undo the dead end.
        Write("scenes/Room.scene.json", $$"""
            [
              { "template": "UI" },
              { "name": "Main Camera", "tag": "MainCamera", "position": [6.4, 3.6, -10], "components": [{ "type": "Camera", "orthographicSize": 3.6 }] },
              {
                "name": "Checkpoints",
                "components": [
                  { "type": "CheckStatesContainer", "infosList": [
                    { "name": "door", "defValue": "Closed", "posibleValues": ["Closed", "Open"] },
                    { "name": "chest", "defValue": "Closed", "posibleValues": ["Closed", "Open"] },
                    {{extraDeclarations}}
                  ] },
                ],
              },
              {
                "name": "Key",
                "position": [3, 3, 0],
                "components": [
                  { "type": "BoxCollider2D", "size": [1, 1] },
                  { "type": "SqmLogicBehaviour", "operation": "And", "paramPairs": [
                    { "stateKey": "key", "stateVal": "False", "valueType": "InventoryItem" },
                    { "stateKey": "door", "stateVal": "Closed" },
                    { "stateKey": "chest", "stateVal": "Closed" },
                  ] },
                  { "type": "SqmActivatorGm" },
                  { "type": "InventoryChangeObject", "key": "key", "action": "ADD", "playSound": false },
                  { "type": "OnColliderClick", "OnClick": [{ "target": ".", "component": "InventoryChangeObject", "method": "ChangeInventory" }] },
                ],
              },
              {{extraObjects}}
              {
                "name": "Chest",
                "position": [6.4, 3, 0],
                "components": [
                  { "type": "BoxCollider2D", "size": [1.5, 1] },
                  {{chestKeeps}}
                  { "type": "SqmChangeState", "sets": [{ "stateKey": "chest", "stateVal": "Open" }] },
                  { "type": "OnReactWithItemCallback", "itemKey": "key", "onSucces": [{ "target": "Chest", "component": "SqmChangeState", "method": "ChangeChekpoint" }] },
                ],
              },
              {
                "name": "Door",
                "position": [10, 3.6, 0],
                "children": [
                  {
                    "name": "DoorClosed",
                    "components": [
                      { "type": "BoxCollider2D", "size": [1.5, 3] },
                      { "type": "SqmLogicBehaviour", "logicPair": { "stateKey": "door", "stateVal": "Closed" } },
                      { "type": "SqmActivatorGm" },
                      { "type": "OnReactWithItemInventoryChange", "itemKey": "key" },
                      { "type": "InventoryChangeObject", "key": "key", "action": "REMOVE", "playSound": false },
                      { "type": "SqmChangeState", "sets": [{ "stateKey": "door", "stateVal": "Open" }] },
                      { "type": "OnReactWithItemCallback", "itemKey": "key", "onSucces": [{ "target": "Door/DoorClosed", "component": "SqmChangeState", "method": "ChangeChekpoint" }] },
                    ],
                  },
                  {
                    "name": "DoorOpen",
                    "active": false,
                    "components": [
                      { "type": "BoxCollider2D", "size": [1.5, 3] },
                      { "type": "SqmLogicBehaviour", "logicPair": { "stateKey": "door", "stateVal": "Open" } },
                      { "type": "SqmActivatorGm" },
                      { "type": "SceneLoadByName", "sceneName": "Garden", "minimalDelay": 0.25 },
                      { "type": "OnColliderClick", "OnClick": [{ "target": ".", "component": "SceneLoadByName", "method": "Load" }] },
                    ],
                  },
                ],
              },
            ]
            """);
        // The Gate has no condition, so the way back to the Room is open from the start. The
        // checkpoint list is empty unless the caller passes declarations.
        Write("scenes/Garden.scene.json", $$"""
            [
              { "template": "UI" },
              { "name": "Main Camera", "tag": "MainCamera", "position": [6.4, 3.6, -10], "components": [{ "type": "Camera", "orthographicSize": 3.6 }] },
              { "name": "Checkpoints", "components": [{ "type": "CheckStatesContainer", "infosList": [{{gardenDeclarations}}] }] },
              {{gardenObjects}}
              {
                "name": "Gate",
                "position": [2, 3.6, 0],
                "components": [
                  { "type": "BoxCollider2D", "size": [1.5, 3] },
                  { "type": "SceneLoadByName", "sceneName": "Room", "minimalDelay": 0.25 },
                  { "type": "OnColliderClick", "OnClick": [{ "target": ".", "component": "SceneLoadByName", "method": "Load" }] },
                ],
              },
            ]
            """);
    }

    public string Root { get; }

    /// <summary>
    /// Overwrites an existing file, which the constructor relies on for build.json and the
    /// catalogue.
    /// </summary>
    public void Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Root, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // An IOException here is swallowed, so a folder that cannot be deleted stays behind
        // without failing the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
