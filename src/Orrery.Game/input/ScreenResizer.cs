using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Game.Flow;

namespace Orrery.Game.Input;

/// <summary>
/// Scales its object by the screen's aspect, in bands (a room drawn for one shape that should look
/// about right on others). It also remembers its scene as the one Continue returns to, so it
/// belongs in rooms, not in menus.
/// </summary>
public class ScreenResizer : Behaviour
{
    public Camera? mainCamera;

    protected override void Awake()
    {
        SavedScene.Save();
        if (IsNone(mainCamera)) mainCamera = Camera.Main;
        var aspect = IsNone(mainCamera) ? Screen.Aspect : (float)mainCamera!.PixelWidth / mainCamera.PixelHeight;
        var s = ScaleFor(aspect);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The scale of the aspect's band.</summary>
    public static float ScaleFor(float aspect) => aspect switch
    {
        <= 1.18f => 1f,
        <= 1.4f => 0.85f,
        <= 1.65f => 0.95f,
        < 1.9f => 1.1f,
        _ => 1.2f,
    };
}
