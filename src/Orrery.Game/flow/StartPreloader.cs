using System.Globalization;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;

namespace Orrery.Game.Flow;

/// <summary>
/// The start-up scene's progress display: loads the scene that follows it in the build list in
/// the background and shows how far the load has come as a fill and a text.
/// </summary>
public class StartPreloader : Behaviour
{
    /// <summary>The progress at which a background load is ready to switch.</summary>
    public const float ReadyProgress = SceneLoader.ReadyProgress;

    public Text? txt;
    public Image? bar;

    [NonSerialized] public SceneLoadOperation? op;
    public bool first = true;

    private bool _reportedNoNext;

    protected override void Update()
    {
        // The first frame only draws the start-up scene, so something is on screen before loading begins.
        if (first)
        {
            first = false;
            return;
        }
        if (op is null && !StartLoading()) return;
        var fraction = MathF.Min(1f, op!.Progress / ReadyProgress);
        if (!IsNone(bar)) bar!.FillAmount = fraction;
        if (!IsNone(txt)) txt!.text = ProgressText(fraction);
    }

    /// <summary>"Loaded... 45%" for 0.45: the percentage rounded half to even, without decimals.</summary>
    public static string ProgressText(float fraction) =>
        "Loaded... " + Mathx.RoundToInt(fraction * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private bool StartLoading()
    {
        var scenes = World.Current?.Scenes;
        if (scenes is null) return false;
        var next = scenes.ActiveScene.BuildIndex + 1;
        if (next >= scenes.SceneCountInBuild)
        {
            // The build list does not change while the game runs; asking again every frame would only repeat the error.
            if (!_reportedNoNext) Log.Error($"StartPreloader: scene '{scenes.ActiveScene.Name}' is the last of the build list; there is no scene to load after it", this);
            _reportedNoNext = true;
            return false;
        }
        op = scenes.LoadSceneAsync(next);
        return op is not null;
    }
}
