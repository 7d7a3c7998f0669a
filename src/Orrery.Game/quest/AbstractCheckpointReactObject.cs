using Orrery.Engine.Core;

namespace Orrery.Game.Quest;

/// <summary>
/// An object that switches itself from a boolean value named by <see cref="key"/>. The checkpoint
/// manager initialises every one of a scene before the scene's activators; what the value source
/// is, and what Check and Release do, is up to the concrete kind.
/// </summary>
public abstract class AbstractCheckpointReactObject : Behaviour
{
    [NonSerialized]
    public bool isInit;

    public string key = "";
    public CheckpointReactType reaction = CheckpointReactType.EnableWhenTrueDisableWhenFalse;
    public CheckpointCheckTime whenCheck = CheckpointCheckTime.Both;

    public virtual void CheckpointChanged(string? key, bool value)
    {
        if (key is null || whenCheck == CheckpointCheckTime.OnInitialization || key != this.key) return;
        React(value);
    }

    public virtual void React(bool value)
    {
        bool? on = reaction switch
        {
            CheckpointReactType.EnableWhenTrueDisableWhenFalse => value,
            CheckpointReactType.OnlyEnableWhenTrue => value ? true : null,
            CheckpointReactType.OnlyDisableWhenFalse => value ? null : false,
            CheckpointReactType.DisableWhenTrueEnableWhenFalse => !value,
            CheckpointReactType.OnlyDisableWhenTrue => value ? false : null,
            CheckpointReactType.OnlyEnableWhenFalse => value ? null : true,
            _ => throw new NotImplementedException("CheckpointReactType " + reaction),
        };
        if (on is { } v) Utils.ControllActive(SceneObject, v);
    }

    public virtual void Init()
    {
        if (isInit) return;
        OnInit();
        if (whenCheck != CheckpointCheckTime.OnCheckpointValueChanged) Check();
        isInit = true;
    }

    public abstract void Release();

    public abstract void Check();

    public abstract void OnInit();
}
