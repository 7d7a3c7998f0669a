using Orrery.CommandLine;
using Orrery.Desktop;
using Orrery.Engine.Content;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Game.Flow;
using Orrery.Hosting;
using Orrery.Scripting;

namespace Orrery.Tools.Designer;

/// <summary>
/// Designer mode in the window: F5 reloads the active room from its files with the progress kept,
/// F1 shows and hides the state inspector (shown from the start), and notices name the content
/// finding behind them. Also the values <c>--set</c> stores before the game starts.
/// </summary>
internal sealed class DesignerSession
{
    /// <summary>How often the inspector reads the game again while shown.</summary>
    private const double RefreshSeconds = 0.25;

    private readonly InspectorModel _model = new();
    private InspectorPanel? _panel;
    private IReadOnlyList<InspectorRow> _rows = [];
    private DateTime _read;

    public DesignerSession(GameOptions options)
    {
        Enabled = options.Designer;
        PlayerNotice.ShowDetails = Enabled;
    }

    public bool Enabled { get; }

    /// <summary>Whether the window's pointer is over the inspector, so the game must not get it.</summary>
    public bool CapturesPointer(DesktopWindow window) => Enabled && _panel is not null && _panel.HasPointer(window.Width);

    /// <summary>Each window frame: the keys, and the panel hooked to the presenter of the current world.</summary>
    public void Frame(GameHost host, RaylibPresenter? presenter, FontCache fonts)
    {
        if (!Enabled || !host.IsRunning) return;
        _panel ??= new InspectorPanel(fonts) { Visible = true };
        if (DesignerKeys.InspectorToggled) _panel.Visible = !_panel.Visible;
        if (DesignerKeys.ReloadPressed) ReloadRoom(host);
        if (presenter is not null) presenter.Overlay ??= DrawPanel;
    }

    private void DrawPanel(float width, float height)
    {
        if (_panel is not { Visible: true }) return;
        var now = DateTime.UtcNow;
        if ((now - _read).TotalSeconds >= RefreshSeconds)
        {
            _rows = _model.Rows();
            _read = now;
        }
        _panel.Draw(_rows, width, height);
        // A change made in the panel shows in the list at once.
        if (Raylib_cs.Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) _read = default;
    }

    /// <summary>
    /// Loads the active room again from its files (templates, data assets and media read again too);
    /// the store is not touched, so the room comes back as the progress has it. False when it cannot.
    /// </summary>
    public static bool ReloadRoom(GameHost host) => ReloadRoom(host.World);

    public static bool ReloadRoom(Engine.Core.World world)
    {
        var scene = world.Scenes.ActiveScene.Name;
        if (world.Scenes.Source is ContentSceneSource source) source.Library.ForgetLoadedFiles();
        if (!world.Scenes.Source.Contains(scene))
        {
            var problem = world.Scenes.Source.LoadProblem(scene);
            Log.Error($"Designer: '{scene}' cannot be reloaded: {problem}");
            PlayerNotice.Post("", $"'{scene}' cannot be reloaded", problem);
            NoticeBanner.ShowPendingNotices();
            return false;
        }
        Log.Info($"Designer: reloading '{scene}' from its files");
        return world.Scenes.LoadScene(scene);
    }

    /// <summary>
    /// Stores the <c>--set KEY=VALUE</c> values, as the script step <c>set</c> does: a whole number
    /// is an int, a number with a point a float, anything else text; "int:", "float:" or "string:"
    /// before the value says which.
    /// </summary>
    public static void StoreStartValues(GameOptions options, IPreferenceStore store)
    {
        foreach (var (key, written) in options.StartValues)
        {
            var (type, value) = written switch
            {
                _ when written.StartsWith("int:", StringComparison.Ordinal) => (ScriptPrefType.Int, written[4..]),
                _ when written.StartsWith("float:", StringComparison.Ordinal) => (ScriptPrefType.Float, written[6..]),
                _ when written.StartsWith("string:", StringComparison.Ordinal) => (ScriptPrefType.String, written[7..]),
                _ => (ScriptPrefType.Any, written),
            };
            PrefValues.Store(store, key, type, value);
        }
        if (options.StartValues.Count > 0) Log.Info($"Started with {options.StartValues.Count} stored value(s) from --set");
    }
}
