using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;
using Orrery.Game.Quest;

namespace Orrery.Game.Flow;

/// <summary>
/// A designers' aid: one button per room of the build list (but the black-listed scenes) that
/// starts a new game in that room. The first button is <see cref="template"/> itself, the others
/// are copies of it placed under the spawner.
/// </summary>
public class NewProgressButtonsSpawner : Behaviour
{
    public bool spawnOnAwake = true;
    public StartNewProgressFrom? template;
    public string[] scenesBlackList = ["Preloader", "MainMenu"];
    public List<StartNewProgressFrom> buttons = [];

    /// <summary>How far each button lies from the one before it, in canvas units.</summary>
    public Vector2 step = new(0f, -56f);

    protected override void Awake()
    {
        if (spawnOnAwake) Spawn();
    }

    public void Spawn()
    {
        if (buttons.Count > 0) return;
        if (IsNone(template))
        {
            Log.Error("The spawner has no button 'template'", this);
            return;
        }
        foreach (var scene in Utils.GetAllScenesNamesInBuild())
        {
            if (scenesBlackList is not null && Array.IndexOf(scenesBlackList, scene) >= 0) continue;
            var button = buttons.Count == 0 ? template! : Instantiate(template!.SceneObject, Transform).GetComponent<StartNewProgressFrom>()!;
            button.overrideCaption = true;
            button.sceneName = scene;
            button.SceneObject.Name = "StartFrom" + scene;
            if (button.Transform is RectTransform rect && template!.Transform is RectTransform first)
                rect.AnchoredPosition = first.AnchoredPosition + step * buttons.Count;
            buttons.Add(button);
        }
    }
}
