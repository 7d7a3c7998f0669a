using Orrery.Engine.Core;
using Orrery.Engine.UI;
using Orrery.Game.Input;

namespace Orrery.Game.Hints;

/// <summary>
/// A button on a puzzle that solves it through its hint. While one is shown, the hint button
/// does not offer puzzle-solving hints: the puzzle's own button does.
/// </summary>
public class SolvePuzzleButton : Behaviour
{
    private static readonly WorldScoped<SolvePuzzleButton> Active = new();

    public Hint? hintToCall;
    public Text? priceText;

    /// <summary>The solve button that is switched on, or none.</summary>
    public static SolvePuzzleButton? ActiveButton
    {
        get => IsNone(Active.Value) ? null : Active.Value;
        private set => Active.Value = value;
    }

    protected override void OnEnable()
    {
        ActiveButton = this;
        if (!IsNone(priceText)) priceText!.text = "0";
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Active.Value, this)) ActiveButton = null;
    }

    /// <summary>Bound to the button.</summary>
    public void OnBtnClick()
    {
        if (!IsNone(hintToCall)) hintToCall!.CallHint();
        SceneObject.SetActive(false);
    }
}
