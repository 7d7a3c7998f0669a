using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Input;

/// <summary>A named group of alternative pages (its items) of which one is shown at a time: the tabs of a window, the pages of a help panel.</summary>
public sealed class View
{
    public string viewName = "";

    /// <summary>The item shown when the controller starts; empty for none.</summary>
    public string deffItemName = "";

    public List<ViewItem> items = [];

    /// <summary>Kept for designers' own use; no operation reads it.</summary>
    public bool isBusy;

    /// <summary>The item shown last.</summary>
    [NonSerialized] public ViewItem? curr;

    public ViewItem? GetItem(string name)
    {
        foreach (var item in items)
            if (item is not null && item.name == name) return item;
        return null;
    }

    /// <summary>Hides every other item and shows the named one(s); a name no item has is reported and leaves every item hidden.</summary>
    public void ShowViewItem(string name)
    {
        var found = false;
        foreach (var item in items)
            if (item is not null && item.name != name) item.Hide();
        foreach (var item in items)
        {
            if (item is null || item.name != name) continue;
            item.Show();
            curr = item;
            found = true;
        }
        if (!found) Log.Warning("Have no items with name '" + name + "'");
    }
}
