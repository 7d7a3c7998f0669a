using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Hints;

/// <summary>
/// The ask panel as scene events reach it. The panel lives on the persistent interface, and a
/// room's own copy of the interface removes itself when an earlier room's copy is already there,
/// so a room cannot name the panel by its path; it calls these instead.
/// </summary>
public class HintPanelCalls : Behaviour
{
    /// <summary>Opens the panel with the view the current hint calls for (the offer of a priced hint).</summary>
    public void Show() => Panel()?.Show();

    /// <summary>Opens the panel with a view chosen by its name ("Congrats").</summary>
    public void ShowView(string viewType)
    {
        var panel = Panel();
        if (panel is null) return;
        panel.SelectViewByName(viewType);
        panel.ShowImplementation();
    }

    public void Hide() => Panel()?.Hide();

    private HintVideoAskUi? Panel()
    {
        var panel = HintVideoAskUi.inst;
        if (panel is null) Log.Error("No ask panel in the interface", this);
        return panel;
    }
}
