namespace Orrery.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene first.</summary>
    Single = 0,

    /// <summary>Adds the scene to the loaded ones.</summary>
    Additive = 1,
}
