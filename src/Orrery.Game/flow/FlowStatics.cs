namespace Orrery.Game.Flow;

/// <summary>
/// The process-wide state of the scene flow (persistent-object registry, saved-scene cache,
/// interface controller). A host that starts a new world in the same process calls
/// <see cref="ResetForNewWorld"/> so nothing of the previous world leaks into the next.
/// </summary>
public static class FlowStatics
{
    public static void ResetForNewWorld()
    {
        PersistSceneObject.ResetStatics();
        SavedScene.ResetStatics();
        SceneLoadSaved.ResetStatics();
        UIInterfaceController.ResetStatics();
        PlayerNotice.ResetStatics();
        Orrery.Game.Input.InputStatics.ResetForNewWorld();
        DesignerMode.ResetStatics();
        UiDeathDummy.ResetStatics();
        Orrery.Game.Dialogs.TutorStatics.ResetForNewWorld();
    }
}
