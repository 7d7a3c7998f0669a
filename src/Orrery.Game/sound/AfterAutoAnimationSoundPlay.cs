/*
 * Waits for the length of the automatically played clip, then hands the sounds to a separate
 * object that plays them. The wait is timed from Start by the clip's length, not by watching the
 * animation, and PlaySound can also be called directly to skip it.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Routines;

namespace Orrery.Game.Sound;

/// <summary>Plays a sequence of sounds once the object's automatic animation has finished.</summary>
public class AfterAutoAnimationSoundPlay : Behaviour
{
    public List<AudioClip> sounds = [];

    protected override void Start()
    {
        var anim = GetComponent<ClipAnimation>();
        if (anim is null || !anim.playAutomatically || IsNone(anim.clip)) return;
        StartRoutine(AfterAnimation(anim.clip!.Length));
    }

    private IEnumerator<Wait?> AfterAnimation(float length)
    {
        yield return Wait.Seconds(length);
        PlaySound();
    }

    public void PlaySound()
    {
        if (sounds is null || sounds.Count == 0) return;
        var obj = new SceneObject("Sounds_" + SceneObject.Name);
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputGroup = SoundManager.SoundsGroup();
        var process = obj.AddComponent<SoundProcess>();
        process.source = source;
        // The list is copied, so later edits to sounds do not reach a sequence already started.
        process.clipList = [.. sounds];
        process.StartSoundProcess();
    }
}
