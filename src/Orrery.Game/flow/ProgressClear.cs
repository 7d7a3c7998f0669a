using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>Clears the progress as New game does (options and coins kept); bound to an event list.</summary>
public class ProgressClear : Behaviour
{
    public void ClearProgress() => UiMainMenu.ClearProgress();
}
