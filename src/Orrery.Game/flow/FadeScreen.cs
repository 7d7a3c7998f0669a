using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;
using Orrery.Engine.UI;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Flow;

/// <summary>
/// Covers the screen while a scene change is under way: fades the cover in when the scene loader
/// starts a load and out when the new scene has been loaded. Game time stands still while a fade
/// runs, so the loader's minimal delay (game time) only begins once the cover is complete.
/// Fades run in real time at the end of each frame.
/// </summary>
public class FadeScreen : Behaviour
{
    /// <summary>The image on the same object, taken when the component starts.</summary>
    [NonSerialized] public Image? img;

    /// <summary>Duration of one fade in real seconds.</summary>
    public float fadeTime = 0.5f;

    [NonSerialized] public bool sceneobjectActive;

    /// <summary>Game time scale saved when the first fade of a sequence began; cleared when a fade completes.</summary>
    [NonSerialized] public float? timeScaleBeforeFade;

    private RoutineHandle? _fade;
    private SceneLoader? _loader;

    /// <summary>A fade is running.</summary>
    public bool IsFading => _fade is { IsRunning: true };

    protected override void Start()
    {
        _loader = SimpleQuest.Instance?.Scenes;
        if (_loader is not null)
        {
            _loader.OnSceneStartLoading += FadeIn;
            _loader.OnSceneWasLoaded += FadeOut;
            // A load that could not be carried out must not leave the screen covered.
            _loader.OnSceneLoadFailed += FadeOut;
        }
        img = GetComponent<Image>();
        if (IsNone(img)) Log.Warning("FadeScreen has no image on its object; fades hold game time but show nothing", this);
        else img!.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (!IsNone(_loader))
        {
            _loader!.OnSceneStartLoading -= FadeIn;
            _loader.OnSceneWasLoaded -= FadeOut;
            _loader.OnSceneLoadFailed -= FadeOut;
        }
        _loader = null;
    }

    protected override void OnEnable() => sceneobjectActive = true;

    protected override void OnDisable()
    {
        sceneobjectActive = false;
        // The engine halts the routine with its object; game time must not stay stopped with it.
        if (_fade is not null)
        {
            _fade = null;
            RestoreTimeScale();
        }
    }

    /// <summary>Fades the cover in (alpha 0 to 1); it stays shown afterwards.</summary>
    public void FadeIn()
    {
        StopRunningFade();
        if (!IsActiveAndEnabled) return;
        StartFade(0f, 1f, false);
    }

    /// <summary>Fades the cover out (alpha 1 to 0) and hides it; nothing while the fade screen is switched off.</summary>
    public void FadeOut()
    {
        StopRunningFade();
        if (!sceneobjectActive || !IsActiveAndEnabled) return;
        StartFade(1f, 0f, true);
    }

    /// <summary>Drops a running fade as a switched-off object does, giving game time back.</summary>
    public void ForgetRunningFade() => StopRunningFade();

    private void StopRunningFade()
    {
        if (_fade is null) return;
        StopRoutine(_fade);
        _fade = null;
        RestoreTimeScale();
    }

    private void StartFade(float alphaStart, float alphaEnd, bool switchOffAtEnd)
    {
        var handle = StartRoutine(Fade(alphaStart, alphaEnd, switchOffAtEnd));
        // A fade of no duration is over before StartRoutine returns.
        _fade = handle.IsRunning ? handle : null;
    }

    private void RestoreTimeScale() => TimeStops.Release(this, timeScaleBeforeFade ?? 1f);

    private IEnumerator<Wait?> Fade(float alphaStart, float alphaEnd, bool switchOffAtEnd)
    {
        // An open options window may be holding time already: the pace to go back to is the one before it.
        var running = TimeStops.Stop(this);
        timeScaleBeforeFade ??= running;
        var image = IsNone(img) ? null : img;
        if (image is not null) image.Enabled = true;
        var timer = 0f;
        var color = image?.color ?? Color.black;
        color.a = alphaStart;
        while (timer < fadeTime)
        {
            if (image is not null) image.color = color;
            yield return Wait.EndOfFrame;
            timer += Time.UnscaledDeltaTime;
            color.a = alphaStart + (alphaEnd - alphaStart) * MathF.Min(1f, timer / fadeTime);
        }
        color.a = alphaEnd;
        if (image is not null)
        {
            image.color = color;
            if (switchOffAtEnd) image.Enabled = false;
        }
        _fade = null;
        RestoreTimeScale();
        timeScaleBeforeFade = null;
    }
}
