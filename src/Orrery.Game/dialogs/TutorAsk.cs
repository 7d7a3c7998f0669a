using Orrery.Engine.Audio;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Flow;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Game.Util;

namespace Orrery.Game.Dialogs;

/// <summary>
/// The question of the persistent interface whether to play the tutorial. It is asked once per
/// room and game, in the first room of a new game: the room's steps ask it when they start, and
/// it shows only while <see cref="ask"/> is set and the room's checkpoint
/// <see cref="askCheckPoint"/> still reads "False". Either answer sets that checkpoint.
/// </summary>
public class TutorAsk : KestrelScript, PersistSceneObject.IOnPersistInitHandler
{
    public const string DefaultInTutorCheckPoint = "InTutor";

    /// <summary>Room checkpoint: "True" once the question was answered.</summary>
    public string askCheckPoint = "TutorWasAked";

    /// <summary>Room checkpoint: "True" while the tutorial runs.</summary>
    public string inTutorCheckPoint = DefaultInTutorCheckPoint;

    /// <summary>The step applied when the player accepts.</summary>
    public string firstStepInTutorial = "StartingArrows";

    /// <summary>Heard when the question opens.</summary>
    public AudioClip? showSound;

    private static TutorAsk? _inst;

    /// <summary>The question panel, once the persistent interface has initialised it.</summary>
    public static TutorAsk? inst => IsNone(_inst) ? null : _inst;

    /// <summary>Raised when the player declines; nothing in the game listens to it.</summary>
    public static event Action? OnTutorReject;

    /// <summary>Whether the question may be asked in this run: set by New game, cleared by Continue.</summary>
    public static bool ask;

    public string InTutorCheckPoint => inTutorCheckPoint;

    public string AskedCheckPoint => askCheckPoint;

    public void OnPersistInit(PersistSceneObject persist)
    {
        _inst = this;
        thisSceneObject.SetActive(false);
    }

    public void AskIfNotAsked()
    {
        if (!ask) return;
        if (CheckpointManager.GetLocalSceneCheckPoint(askCheckPoint, this) != CheckStatePair.FalseText) return;
        Show();
    }

    public void Show()
    {
        thisSceneObject.SetActive(true);
        if (!IsNone(showSound)) SoundManager.Instance?.Play(showSound!);
    }

    public void Hide()
    {
        thisSceneObject.SetActive(false);
        SetLocal(askCheckPoint);
    }

    public void OnClickYes()
    {
        SetLocal(inTutorCheckPoint);
        TutorSteps.inst?.SetCurrent(firstStepInTutorial);
        Hide();
    }

    public void OnClickNo()
    {
        Hide();
        OnTutorReject?.Invoke();
    }

    private void SetLocal(string key)
    {
        var checkpoints = SimpleQuest.Instance?.Checkpoints;
        if (checkpoints is null) Log.Error($"There is no checkpoint manager to set '{key}'", this);
        else checkpoints.SetLocalSceneCheckpoint(key, CheckStatePair.TrueText);
    }

    internal static void ResetStatics()
    {
        _inst = null;
        ask = false;
        OnTutorReject = null;
    }
}
