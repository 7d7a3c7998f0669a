using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Routines;

namespace Orrery.Game.Sound;

/// <summary>A throw-away player of clips one after the other; its object removes itself after the last one.</summary>
public class SoundProcess : Behaviour
{
    public AudioSource? source;
    public List<AudioClip> clipList = [];
    public bool blockDestroying;

    public void StartSoundProcess() => StartRoutine(PlayAll());

    private IEnumerator<Wait?> PlayAll()
    {
        foreach (var clip in (clipList ?? []).ToArray())
        {
            if (IsNone(clip)) continue;
            if (!IsNone(source))
            {
                source!.clip = clip;
                source.Play();
            }
            yield return Wait.Seconds(LengthOf(clip));
        }
        if (!blockDestroying) Destroy(SceneObject);
    }

    /// <summary>The clip's own length, else what the audio backend reported for it.</summary>
    internal static float LengthOf(AudioClip clip) =>
        clip.Length > 0f ? clip.Length : AudioSystem.Current?.LengthOf(clip) ?? 0f;
}
