using Orrery.Engine.Core;
using Orrery.Engine.Routines;

namespace Orrery.Game.Behaviours;

/// <summary>Removes its object after a number of seconds of game time, once <see cref="Init()"/> is called.</summary>
public class DestroyAfterTime : Behaviour
{
    public const float DefaultTime = 3f;

    public void Init() => Init(DefaultTime);

    public void Init(float destroyTime)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            // A switched-off object cannot wait; it goes when the frame ends, as the wait would have let it.
            Destroy(SceneObject);
            return;
        }
        StartRoutine(Later(destroyTime));
    }

    private IEnumerator<Wait?> Later(float destroyTime)
    {
        if (destroyTime > 0f) yield return Wait.Seconds(destroyTime);
        Destroy(SceneObject);
    }
}
