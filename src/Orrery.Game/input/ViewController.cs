using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Input;

/// <summary>
/// Registers its views by name, so any event list can switch a view to a page by the path
/// "view name/item name" (<see cref="ShowViewItem2"/>). On creation every page is reset and
/// hidden; on start each view shows its default page.
/// </summary>
public class ViewController : Behaviour
{
    private static readonly WorldScoped<SortedDictionary<string, View>> Registered = new();

    public List<View> views = [];

    /// <summary>The registered views of this run, by name.</summary>
    public static SortedDictionary<string, View> all => Registered.GetOrCreate(() => new SortedDictionary<string, View>(StringComparer.Ordinal));

    protected override void Awake()
    {
        foreach (var view in views)
        {
            if (view is null) continue;
            ResetView(view);
            RegistrateViewInAll(view);
        }
    }

    protected override void Start()
    {
        foreach (var view in views)
            if (view is not null && !string.IsNullOrEmpty(view.deffItemName)) view.ShowViewItem(view.deffItemName);
    }

    protected override void OnDestroy()
    {
        foreach (var view in views)
            if (view is not null) DeleteViewFromAll(view);
    }

    /// <summary>Registers a view under its name unless the name is empty or taken (the first registration stays).</summary>
    public void RegistrateViewInAll(View v)
    {
        if (v is null || string.IsNullOrEmpty(v.viewName)) return;
        all.TryAdd(v.viewName, v);
    }

    /// <summary>Removes the view's name only when it is this very view that holds it.</summary>
    public void DeleteViewFromAll(View v)
    {
        if (v is null || string.IsNullOrEmpty(v.viewName)) return;
        if (all.TryGetValue(v.viewName, out var held) && ReferenceEquals(held, v)) all.Remove(v.viewName);
    }

    /// <summary>Tells every page's behaviours to reset, then hides every page without its hide events.</summary>
    public void ResetView(View v)
    {
        foreach (var item in v.items)
        {
            if (item is null || IsNone(item.gameObj)) continue;
            foreach (var b in item.gameObj!.GetComponents<ViewItemBehaviour>()) b.OnReset();
            item.gameObj.SetActive(false);
        }
    }

    public static View? GetById(string id) => id is not null && all.TryGetValue(id, out var v) ? v : null;

    /// <summary>Shows a page by the path "view name/item name".</summary>
    public static void ShowViewItem(string path)
    {
        var parts = (path ?? "").Split('/');
        if (parts.Length != 2)
        {
            Log.Error("Path must contains a 2 parts only! Parts must be separated by '/'");
            return;
        }
        var view = GetById(parts[0]);
        if (view is null)
        {
            Log.Error("View with name '" + parts[0] + "' was not finded!");
            return;
        }
        view.ShowViewItem(parts[1]);
    }

    /// <summary>The same as <see cref="ShowViewItem(string)"/>, for event lists.</summary>
    public void ShowViewItem2(string path) => ShowViewItem(path);
}
