using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>A simple panel shown over the game and dismissed with its resume button.</summary>
public class UiDeathDummy : Behaviour
{
    private static UiDeathDummy? _inst;

    /// <summary>The panel that started last.</summary>
    public static UiDeathDummy? inst => IsNone(_inst) ? null : _inst;

    protected override void Start()
    {
        _inst = this;
        SceneObject.SetActive(false);
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void OnClickResume() => Hide();

    internal static void ResetStatics() => _inst = null;
}
