using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Prefs;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Sound;

/// <summary>A sound on pressing an object; with <see cref="playOnce"/> only once per object and scene for the whole game.</summary>
public class OnClickSoundPlay : Behaviour, IPointerDownHandler
{
    public AudioClip? sound;
    public float volume = 1f;
    public bool playOnce;

    public void OnPointerDown(PointerEventData eventData) => PlaySound();

    public void PlaySound()
    {
        if (IsNone(sound)) return;
        if (playOnce)
        {
            // The key is the scene's name followed by the object's name.
            var key = Utils.ActiveSceneName + SceneObject.Name;
            if (Prefs.GetInt(key, 0) == 1) return;
            Prefs.SetInt(key, 1);
        }
        KestrelUtils.PlaySound(sound, volume, true);
    }
}
