/*
 * Finds a sound by name, picks one of its clips and plays it through one of two routes. With
 * useSoundManager the manager gets the clip and volume; otherwise PlayRand chooses a source, which
 * may be one of several copies made in Init. Init also enters the component in a static registry
 * under idName, from which GetById reads and OnDestroy removes it.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Sound;

/// <summary>
/// A bank of named sounds with random variants, played through the sound manager or through the
/// component's own sources. Its operations are bound to event lists and animation events.
/// </summary>
public partial class PlaySound : Behaviour
{
    private static readonly Dictionary<string, PlaySound> Registry = new(StringComparer.Ordinal);

    public bool useSoundManager = true;

    /// <summary>Registry name; empty means not registered.</summary>
    public string idName = "";

    /// <summary>Fallback source for own playback, and the source <see cref="Stop"/> stops.</summary>
    public AudioSource? source;

    public RandClipInfo[] randSounds = [];

    [NonSerialized] public bool isInited;

    /// <summary>
    /// An entry whose component counts as none is reported as missing, which lets another component
    /// take over its name in Init.
    /// </summary>
    public static PlaySound? GetById(string idName) =>
        idName is not null && Registry.TryGetValue(idName, out var found) && !IsNone(found) ? found : null;

    protected override void Start() => Init();

    public void Init()
    {
        if (isInited) return;
        if (!string.IsNullOrEmpty(idName))
        {
            // The first live holder keeps the name. A later component with the same name is only
            // warned about and still gets its source copies below.
            if (GetById(idName) is { } taken && !ReferenceEquals(taken, this))
                Log.Warning("PlaySound with name '" + idName + "' is now registrated!", this);
            else Registry[idName] = this;
        }
        foreach (var info in randSounds ?? [])
        {
            if (info is null || info.pullSize <= 1 || IsNone(info.source)) continue;
            info.sourcePull = [];
            var host = info.source!.SceneObject;
            for (var i = 0; i < info.pullSize; i++)
            {
                var copy = host.AddComponent<AudioSource>();
                copy.CopySettingsFrom(info.source);
                info.sourcePull.Add(copy);
            }
        }
        isInited = true;
    }

    protected override void OnDestroy()
    {
        if (!isInited || string.IsNullOrEmpty(idName)) return;
        // Removes the entry only if it is this component's own, so a duplicate that never got the
        // name cannot unregister the holder.
        if (Registry.TryGetValue(idName, out var registered) && ReferenceEquals(registered, this)) Registry.Remove(idName);
        else Log.Warning("PlaySound with name '" + idName + "' is not registered now!", this);
    }

    /// <summary>Plays a random clip of the named sound; an unknown name does nothing.</summary>
    public void PlayRand(string name)
    {
        // Event lists may call this before Start has run; Init returns at once when its work is
        // already done.
        Init();
        var info = (randSounds ?? []).FirstOrDefault(r => r is not null && r.name == name);
        if (info is null) return;
        if (useSoundManager)
        {
            var clip = info.ChooseClip();
            if (!IsNone(clip)) SoundManager.Instance?.Play(clip, info.volume, false);
            return;
        }
        // The sound's own source comes before the component's fallback, and a copy from the pool
        // replaces either.
        var target = !IsNone(info.source) ? info.source : !IsNone(source) ? source : null;
        if (info.pullSize > 1 && !IsNone(info.source) && info.sourcePull.Count > 0)
        {
            target = info.sourcePull[info.sourceNum % info.sourcePull.Count];
            // With a pullSize of 3 the copies are used in the order 0, 1, 2, 0, so a sound still
            // playing is cut off only when its copy's turn comes again.
            info.sourceNum = info.sourceNum >= info.pullSize - 1 ? 0 : info.sourceNum + 1;
        }
        if (target is null) return;
        if (target.isPlaying) target.Stop();
        target.volume = info.volume;
        target.clip = info.ChooseClip();
        target.Play();
    }

    public void SoundManagerPlay(AudioClip clip) => SoundManager.Instance?.Play(clip);

    public void SoundManagerPlay(AudioClip clip, float volume) => SoundManager.Instance?.Play(clip, volume, false);

    /// <summary>A sound that goes on across a scene change.</summary>
    public void SoundManagerPlayInAllScenes(AudioClip clip)
    {
        if (IsNone(clip)) return;
        SoundManager.Instance?.Play(new SoundManager.Params(clip) { clearOnSceneUnloaded = false });
    }

    public void SoundManagerStopAll(AudioClip clip) => SoundManager.Instance?.StopAll(clip);

    public void Stop()
    {
        if (!IsNone(source)) source!.Stop();
    }

    internal static void ResetStatics() => Registry.Clear();
}
