namespace Orrery.Game.Dialogs;

/// <summary>Registers its object under <see cref="TutorRegistered{TSelf}.id"/> so a tutorial step elsewhere can show it (<see cref="TutorRemoteControll"/>); hidden once registered.</summary>
public class TutorRemoteConrollable : TutorRegistered<TutorRemoteConrollable>
{
    protected override string LogGap => " ";

    protected override void OnRegistered() => thisSceneObject.SetActive(false);
}
