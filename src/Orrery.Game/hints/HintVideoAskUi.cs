using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Input;

namespace Orrery.Game.Hints;

/// <summary>
/// The ask panel: a modal panel of alternative views that offers a hint for coins, offers to
/// solve the current puzzle, or says that the balance is short. It shows the balance and the
/// current hint's price, and stops game time while it is open when the hint asks for that.
/// </summary>
/// <remarks>
/// A view that only announces a hint (<see cref="ViewType.HintSome"/>, <see cref="ViewType.SolveMinigame"/>)
/// closes itself half a second of real time after the panel opened and runs the hint. A view that offers a
/// choice (buy, not enough coins, the free solution, the closing message) stays open until the
/// player answers it: closing it by itself would take the choice away before it could be made.
/// </remarks>
public class HintVideoAskUi : Behaviour, PersistSceneObject.IOnPersistInitHandler
{
    public enum ViewType
    {
        HintSome = 0,
        SolveMinigame = 1,
        BuyHint = 2,
        BuyMinigame = 3,
        NotEnoughCoins = 4,
        SolveMinigameFree = 5,
        Congrats = 6,
    }

    /// <summary>One alternative content of the panel.</summary>
    public class View
    {
        public ViewType viewType;
        public SceneObject? gm;
    }

    /// <summary>Seconds of real time between two periodic checks.</summary>
    public const float CheckInterval = 0.5f;

    private static readonly WorldScoped<HintVideoAskUi> Recorded = new();

    public List<View> textViewsList = [];
    public List<Text> coinsCounters = [];
    public List<Text> priceCounters = [];
    public string coinsParamNameLPM = "COUNT";
    public List<LocalizedText> coinsCountersLPM = [];
    public List<LocalizedText> priceCountersLPM = [];

    [NonSerialized] public bool isShowned;
    [NonSerialized] public float? timeScaleBeforeShow;
    [NonSerialized] public float lastCheck;

    private HintSystem? _subscribed;

    /// <summary>The ask panel of the interface, once initialised.</summary>
    public static HintVideoAskUi? inst
    {
        get => IsNone(Recorded.Value) ? null : Recorded.Value;
        private set => Recorded.Value = value;
    }

    public void OnPersistInit(PersistSceneObject persist)
    {
        if (Enabled) inst = this;
        _subscribed = HintSystem.inst;
        _subscribed.OnCoinsChange += OnCoinsChanged;
        UpdateCounters();
        Hide();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Recorded.Value, this)) inst = null;
        if (_subscribed is not null) _subscribed.OnCoinsChange -= OnCoinsChanged;
        _subscribed = null;
    }

    private void OnCoinsChanged(int coins, int delta)
    {
        if (!IsDestroyed) UpdateCounters();
    }

    private static Hint? CurrentHint => IsNone(HintSystem.inst.currHint) ? null : HintSystem.inst.currHint;

    /// <summary>Opens the panel with the view the current hint calls for; may be bound to scene events.</summary>
    public void Show()
    {
        SelectView(CurrentHint);
        ShowImplementation();
    }

    public void SelectView(Hint? hint)
    {
        if (hint is null) return;
        var type = hint.askType switch
        {
            Hint.AskType.SolveMinigame => ViewType.SolveMinigameFree,
            Hint.AskType.HintSome => hint.Price != 0 ? ViewType.BuyHint : ViewType.HintSome,
            _ => throw new NotImplementedException("AskType " + hint.askType),
        };
        SelectView(type);
    }

    /// <summary>Shows the views of this type and hides the others; nothing changes when no view has it.</summary>
    public void SelectView(ViewType viewType)
    {
        UpdateCounters();
        if (!textViewsList.Any(v => v is not null && v.viewType == viewType)) return;
        foreach (var view in textViewsList)
            if (view is not null && !IsNone(view.gm)) view.gm!.SetActive(view.viewType == viewType);
    }

    /// <summary>Selects a view by its name, for scene events that pass a text ("Congrats").</summary>
    public void SelectViewByName(string viewType)
    {
        if (Enum.TryParse<ViewType>(viewType, ignoreCase: false, out var type) && Enum.IsDefined(type)) SelectView(type);
        else Log.Error("Unknown ask panel view '" + viewType + "'", this);
    }

    public void ShowImplementation()
    {
        SceneObject.SetActive(true);
        timeScaleBeforeShow ??= Time.TimeScale;
        if (CurrentHint is { freezeTimeWhenAsk: true }) Time.TimeScale = 0f;
        // The periodic check counts from the opening, so a view that announces a hint is on screen
        // for its half second rather than for whatever was left of the running interval.
        if (!isShowned) lastCheck = Time.UnscaledTime;
        isShowned = true;
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        Time.TimeScale = timeScaleBeforeShow ?? 1f;
        timeScaleBeforeShow = null;
        isShowned = false;
    }

    public void UpdateCounters()
    {
        var coins = HintSystem.inst.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Fill(coinsCounters, coinsCountersLPM, coins);
        if (CurrentHint is { } hint) Fill(priceCounters, priceCountersLPM, hint.Price.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Fill(List<Text> texts, List<LocalizedText> localized, string value)
    {
        foreach (var text in texts)
            if (!IsNone(text)) text.text = value;
        foreach (var text in localized)
            if (!IsNone(text)) text.SetParameter(coinsParamNameLPM, value);
    }

    /// <summary>Adds to the balance; may be bound to scene events.</summary>
    public void AddCoins(int count)
    {
        HintSystem.inst.AddCoins(count, this);
        UpdateCounters();
    }

    /// <summary>The free solution: the panel closes, time runs again, then the hint solves the puzzle.</summary>
    public void OnPressSkipMiniGame()
    {
        var hint = CurrentHint;
        Hide();
        hint?.CallHint();
    }

    public void OnPressBuyHint()
    {
        var hint = CurrentHint;
        if (!HintSystem.inst.BuyHint(hint))
        {
            SelectView(ViewType.NotEnoughCoins);
            return;
        }
        hint!.CallHint();
        Hide();
    }

    /// <summary>From the closing message or the short balance back to the offer; from any other view the panel closes.</summary>
    public void OnPressCancel()
    {
        var visible = FirstVisibleView();
        if (visible is ViewType.Congrats or ViewType.NotEnoughCoins)
        {
            SelectView(CurrentHint);
            return;
        }
        Hide();
    }

    /// <summary>The type of the first view whose object is shown, or none.</summary>
    public ViewType? FirstVisibleView()
    {
        foreach (var view in textViewsList)
            if (view is not null && !IsNone(view.gm) && view.gm!.ActiveSelf) return view.viewType;
        return null;
    }

    protected override void Update()
    {
        var now = Time.UnscaledTime;
        if (now - lastCheck <= CheckInterval) return;
        if (isShowned && CurrentHint is { } hint)
        {
            switch (FirstVisibleView())
            {
                case ViewType.HintSome:
                case ViewType.SolveMinigame:
                    Hide();
                    hint.CallHint();
                    break;
                // The views that wait for the player's answer.
                case ViewType.SolveMinigameFree:
                case ViewType.Congrats:
                case ViewType.BuyHint:
                case ViewType.BuyMinigame:
                case ViewType.NotEnoughCoins:
                case null:
                    break;
                default:
                    throw new NotImplementedException("ViewType " + FirstVisibleView());
            }
        }
        lastCheck = now;
    }
}
