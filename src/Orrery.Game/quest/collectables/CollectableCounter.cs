/*
 * Keeps a text in step with one stored count by two routes: count notices, heard once
 * OnPersistInit has run, and a fresh read at each scene load, heard from Awake on. Both end in
 * Show, and OnDestroy detaches both.
 */
using System.Globalization;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Util;

namespace Orrery.Game.Quest.Collectables;

/// <summary>
/// Shows a named counter as text on an interface object that survives scene changes, and
/// switches itself off in the scenes listed by build index.
/// </summary>
public class CollectableCounter : Behaviour, PersistSceneObject.IOnPersistInitHandler
{
    public Text? counterText;
    public string key = "";

    /// <summary>Composite format with the count as argument 0.</summary>
    public string format = "{0}/5";
    public int[] hideInScenes = [0, 1, 2];

    /// <summary>
    /// Kept from Awake so that OnDestroy detaches from the same manager, whatever World.Current is
    /// by then.
    /// </summary>
    private SceneManager? _scenes;
    private bool _listening;

    protected override void Awake()
    {
        _scenes = World.Current?.Scenes;
        if (_scenes is not null) _scenes.SceneLoaded += OnSceneLoaded;
        if (!CollectablesManager.Declared().Contains(key ?? ""))
            Log.Error("Unknown collectable '" + key + "' (" + ContentPlace.Of(this, nameof(key)) + ")", this);
    }

    public void OnPersistInit(PersistSceneObject persist)
    {
        // The flag stops a repeated call from adding the handler twice; OnDestroy removes it just
        // once.
        if (!_listening) CollectablesManager.OnCollectableCountChange += OnCountChanged;
        _listening = true;
        UpdateCount();
    }

    protected override void OnDestroy()
    {
        if (_scenes is not null) _scenes.SceneLoaded -= OnSceneLoaded;
        _scenes = null;
        if (_listening) CollectablesManager.OnCollectableCountChange -= OnCountChanged;
        _listening = false;
    }

    public void UpdateCount() => Show(CollectablesManager.Get(key));

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (IsDestroyed) return;
        UpdateCount();
        // With the default list, build index 1 is found and hides the counter, while 3 gives -1
        // and shows it. A null list hides it nowhere.
        SceneObject.SetActive(hideInScenes is null || Array.IndexOf(hideInScenes, scene.BuildIndex) < 0);
    }

    private void OnCountChanged(string changedKey, int count, int delta)
    {
        if (IsDestroyed || changedKey != key) return;
        Show(count);
    }

    private void Show(int count)
    {
        if (IsNone(counterText)) return;
        // "{0}/5" with 3 gives "3/5"; a malformed format falls back to the bare number.
        try { counterText!.text = string.Format(CultureInfo.InvariantCulture, format ?? "{0}", count); }
        catch (FormatException) { counterText!.text = count.ToString(CultureInfo.InvariantCulture); }
    }
}
