using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Game.Sound;

/// <summary>
/// The process-wide player of short sound effects. Keeps a pool of audio sources on its own
/// object, reuses finished ones, limits how many copies of one clip sound at once, pauses its
/// pausable sounds while game time is stopped and stops the scene-bound ones when a scene is
/// unloaded. Every play returns an id by which that one sound can be stopped.
/// </summary>
public partial class SoundManager : Behaviour
{
    public const long INVALID_ID = Source.INVALID_ID;

    /// <summary>The group of the sounds mixer the pooled sources play through.</summary>
    public const string SoundsGroupName = "snd";

    private static SoundManager? _instance;

    /// <summary>How many sources may sound the same clip at once, unless a call says otherwise.</summary>
    public int maxSoundDuplicates = 3;

    [NonSerialized] public bool sourcesPausedByTimescale;

    // Map order matters for which silent source is taken first, so insertion order is kept.
    private readonly OrderedDictionary<AudioClip, List<Source>> _clipLists = new(ReferenceEqualityComparer.Instance);

    // Used last in, first out.
    private readonly List<Source> _idle = [];

    private SceneManager? _hookedScenes;
    private bool _active;

    /// <summary>The one manager: the recorded one, else one found in the loaded scenes, else a new object "SoundManager".</summary>
    public static SoundManager? Instance
    {
        get
        {
            if (IsNone(_instance) && World.Current is not null)
            {
                var found = SceneObject.FindFirst<SoundManager>();
                // One that stayed inert because another was recorded then takes over.
                if (found is not null) found.Record();
                else new SceneObject("SoundManager").AddComponent<SoundManager>();
            }
            return IsNone(_instance) ? null : _instance;
        }
    }

    /// <summary>Sources currently in the idle pool (tests and the state dump).</summary>
    public int IdleCount => _idle.Count;

    /// <summary>Every pooled source, the clip lists in map order first, then the idle pool.</summary>
    public IEnumerable<Source> AllSources => _clipLists.Values.SelectMany(l => l).Concat(_idle);

    /// <summary>The sources that belong to a clip, or none when the clip has no list.</summary>
    public IReadOnlyList<Source>? SourcesOf(AudioClip clip) => _clipLists.TryGetValue(clip, out var list) ? list : null;

    protected override void Awake()
    {
        // A second manager placed in a scene stays inert.
        if (!IsNone(_instance) && !ReferenceEquals(_instance, this)) return;
        Record();
    }

    private void Record()
    {
        _instance = this;
        if (_active) return;
        _active = true;
        DontDestroyOnLoad(SceneObject);
        _hookedScenes = World.Current?.Scenes;
        if (_hookedScenes is not null) _hookedScenes.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        if (_hookedScenes is not null) _hookedScenes.SceneUnloaded -= OnSceneUnloaded;
        _hookedScenes = null;
    }

    // ---- playing ----

    public long Play(AudioClip? clip) => IsNone(clip) ? INVALID_ID : Play(new Params(clip!));

    public long Play(AudioClip? clip, float volume, bool loop) =>
        IsNone(clip) ? INVALID_ID : Play(new Params(clip!) { volume = volume, loop = loop });

    /// <summary>Plays a sound as asked; <see cref="INVALID_ID"/> when nothing was played (no clip, or the clip's limit is reached).</summary>
    public long Play(Params? prms)
    {
        if (prms is null || IsNone(prms.clip)) return INVALID_ID;
        if (!_clipLists.TryGetValue(prms.clip!, out var list))
        {
            list = [];
            _clipLists.Add(prms.clip!, list);
        }
        var sounding = 0;
        foreach (var s in list)
            if (!s.IsPlayed) sounding++;
        if (sounding >= (prms.maxDuplicates ?? maxSoundDuplicates)) return INVALID_ID;

        var source = list.FirstOrDefault(s => s.IsPlayed);
        if (source is null)
        {
            source = TakeFromPool();
            list.Add(source);
        }
        source.SetParams(prms);
        source.Play();
        if (prms.pauseOnZeroTimescale && Time.TimeScale == 0f) source.Pause();
        return source.ID;
    }

    /// <summary>
    /// A free source: the most recently freed idle one, else the first silent one of the clip lists
    /// (a paused sound counts as silent and gives up its source), else a new one.
    /// </summary>
    private Source TakeFromPool()
    {
        if (_idle.Count > 0)
        {
            var last = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            last.audioSource.Enabled = true;
            return last;
        }
        foreach (var list in _clipLists.Values)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].audioSource.isPlaying) continue;
                var taken = list[i];
                list.RemoveAt(i);
                taken.paused = false;
                return taken;
            }
        }
        var audio = SceneObject.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.outputGroup = SoundsGroup();
        return new Source(audio);
    }

    /// <summary>The sounds group of the mixer listener's mixer, through which every sound effect plays; none without a mixer.</summary>
    internal static AudioMixerGroup? SoundsGroup()
    {
        var mixer = MixerOptListener.inst?.soundsMixer;
        return IsNone(mixer) ? null : mixer!.FindMatchingGroups(SoundsGroupName).FirstOrDefault();
    }

    // ---- stopping ----

    /// <summary>Stops one sound by id; false when no source has that id.</summary>
    public bool Stop(long sourceId)
    {
        var source = FindSource(sourceId);
        if (source is null) return false;
        source.Stop();
        Free(source);
        return true;
    }

    /// <summary>Stops every source of one clip; the clip keeps an empty list.</summary>
    public void StopAll(AudioClip? clip)
    {
        if (IsNone(clip) || !_clipLists.TryGetValue(clip!, out var list)) return;
        foreach (var source in list.ToArray())
        {
            source.Stop();
            Free(source);
        }
    }

    /// <summary>Stops every sound; with clear, also frees every source and forgets every clip.</summary>
    public void StopAllSounds(bool clear)
    {
        foreach (var list in _clipLists.Values.ToArray())
            foreach (var source in list.ToArray())
            {
                source.Stop();
                if (clear) Free(source);
            }
        if (clear) _clipLists.Clear();
    }

    private Source? FindSource(long id)
    {
        foreach (var list in _clipLists.Values)
            foreach (var s in list)
                if (s.ID == id) return s;
        foreach (var s in _idle)
            if (s.ID == id) return s;
        return null;
    }

    private void Free(Source source)
    {
        foreach (var list in _clipLists.Values)
            if (list.Remove(source)) break;
        if (!_idle.Contains(source)) _idle.Add(source);
        source.audioSource.clip = null;
        source.audioSource.Enabled = false;
        source.paused = false;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        foreach (var list in _clipLists.Values.ToArray())
            foreach (var source in list.ToArray())
            {
                if (!source.clearOnSceneUnloaded) continue;
                source.Stop();
                Free(source);
            }
        foreach (var clip in _clipLists.Where(p => p.Value.Count == 0).Select(p => p.Key).ToArray())
            _clipLists.Remove(clip);
    }

    // ---- game time ----

    protected override void Update()
    {
        if (!_active) return;
        var stopped = Time.TimeScale == 0f;
        if (!sourcesPausedByTimescale && stopped)
        {
            sourcesPausedByTimescale = true;
            foreach (var source in _clipLists.Values.SelectMany(l => l))
                if (source.pauseOnZeroTimeScale && !source.IsPlayed) source.Pause();
        }
        else if (sourcesPausedByTimescale && !stopped)
        {
            sourcesPausedByTimescale = false;
            foreach (var source in _clipLists.Values.SelectMany(l => l))
                if (source.pauseOnZeroTimeScale) source.Unpause();
        }
    }

    internal static void ResetStatics()
    {
        _instance = null;
        Source.LastSourceId = 0;
    }
}
