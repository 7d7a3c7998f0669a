using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Audio;

/// <summary>
/// A mixer: named float parameters in decibels and a tree of groups under the master group
/// "Master". Each group's volume is one of the parameters (a group's volume parameter that is
/// not listed in <see cref="parameters"/> is a parameter too, starting at 0 dB). Sources that
/// play through a group are scaled by the group's <see cref="AudioMixerGroup.Gain"/>.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    public const string MasterGroupName = "Master";

    public List<AudioMixerParameter> parameters = [];
    public List<AudioMixerGroupDefinition> groups = [];

    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _defaults = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = [];
    private List<AudioMixerParameter>? _builtParameters;
    private List<AudioMixerGroupDefinition>? _builtGroups;
    private int _builtParameterCount = -1;
    private int _builtGroupCount = -1;

    public AudioMixer() { }

    public AudioMixer(string name) => Name = name;

    /// <summary>
    /// The game's mixer layout: "VolAll" on the master group, "VolMus" on the music group "mus"
    /// and "VolSnd" on the sound-effects group "snd", all at 0 dB.
    /// </summary>
    public static AudioMixer CreateStandard(string name = "SoundsMixer") =>
        new AudioMixer(name)
            .AddParameter("VolAll")
            .AddParameter("VolMus")
            .AddParameter("VolSnd")
            .AddGroup(MasterGroupName, "", "VolAll")
            .AddGroup("mus", MasterGroupName, "VolMus")
            .AddGroup("snd", MasterGroupName, "VolSnd");

    public AudioMixer AddParameter(string name, float value = 0f)
    {
        parameters.Add(new AudioMixerParameter(name, value));
        return this;
    }

    public AudioMixer AddGroup(string name, string parent = "", string volumeParameter = "")
    {
        groups.Add(new AudioMixerGroupDefinition(name, parent, volumeParameter));
        return this;
    }

    // ---- parameters ----

    public IReadOnlyCollection<string> ParameterNames
    {
        get
        {
            EnsureBuilt();
            return _values.Keys;
        }
    }

    /// <summary>Sets a parameter in decibels; false when the mixer has no parameter of that name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        EnsureBuilt();
        if (!_values.ContainsKey(name)) return false;
        _values[name] = decibels;
        return true;
    }

    /// <summary>A parameter's current value in decibels; false (and 0) when there is none of that name.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        EnsureBuilt();
        return _values.TryGetValue(name, out decibels);
    }

    /// <summary>Puts a parameter back to its configured value; false when there is none of that name.</summary>
    public bool ClearFloat(string name)
    {
        EnsureBuilt();
        if (!_defaults.TryGetValue(name, out var value)) return false;
        _values[name] = value;
        return true;
    }

    // ---- groups ----

    public AudioMixerGroup Master
    {
        get
        {
            EnsureBuilt();
            return _groups[0];
        }
    }

    /// <summary>Every group, the master first, then in configured order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups
    {
        get
        {
            EnsureBuilt();
            return _groups;
        }
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        EnsureBuilt();
        return _groups.FirstOrDefault(g => g.Name == name);
    }

    /// <summary>
    /// Groups whose path (from "Master") or any tail of it starts with the search text, ignoring
    /// case: "snd" finds "Master/snd" (and "Master/sndUI"), "Master" finds every group. Groups
    /// whose tail equals the text come first; then in configured order.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        EnsureBuilt();
        var needle = (subPath ?? "").Trim('/');
        if (needle.Length == 0) return [.. _groups];
        var exact = new List<AudioMixerGroup>();
        var prefix = new List<AudioMixerGroup>();
        foreach (var g in _groups)
        {
            var segments = g.Path.Split('/');
            var matched = 0;
            for (var i = 0; i < segments.Length && matched < 2; i++)
            {
                var tail = string.Join('/', segments, i, segments.Length - i);
                if (tail.Equals(needle, StringComparison.OrdinalIgnoreCase)) matched = 2;
                else if (tail.StartsWith(needle, StringComparison.OrdinalIgnoreCase)) matched = 1;
            }
            if (matched == 2) exact.Add(g);
            else if (matched == 1) prefix.Add(g);
        }
        return [.. exact, .. prefix];
    }

    private void EnsureBuilt()
    {
        if (ReferenceEquals(_builtParameters, parameters) && _builtParameterCount == parameters.Count
            && ReferenceEquals(_builtGroups, groups) && _builtGroupCount == groups.Count && _groups.Count > 0)
            return;
        _builtParameters = parameters;
        _builtParameterCount = parameters.Count;
        _builtGroups = groups;
        _builtGroupCount = groups.Count;

        _defaults.Clear();
        foreach (var p in parameters)
            if (p is not null && !string.IsNullOrEmpty(p.name)) _defaults.TryAdd(p.name, p.value);
        foreach (var d in groups)
            if (d is not null && !string.IsNullOrEmpty(d.volumeParameter)) _defaults.TryAdd(d.volumeParameter, 0f);
        // Values already set survive a change of the configuration.
        foreach (var name in _values.Keys.ToArray())
            if (!_defaults.ContainsKey(name)) _values.Remove(name);
        foreach (var (name, value) in _defaults) _values.TryAdd(name, value);

        // Group objects keep their identity, since sources hold on to them.
        var old = _groups.ToList();
        _groups.Clear();
        AudioMixerGroup Reuse(string name) => old.FirstOrDefault(g => g.Name == name) ?? new AudioMixerGroup(this, name);

        var masterDefinition = groups.FirstOrDefault(d => d is not null && d.name == MasterGroupName);
        var master = Reuse(MasterGroupName);
        master.Parent = null;
        master.VolumeParameter = masterDefinition?.volumeParameter ?? "";
        _groups.Add(master);

        var defined = new List<(AudioMixerGroup Group, AudioMixerGroupDefinition Definition)>();
        foreach (var d in groups)
        {
            if (d is null || string.IsNullOrEmpty(d.name) || d.name == MasterGroupName) continue;
            if (_groups.Any(g => g.Name == d.name))
            {
                Log.Warning($"Mixer group '{d.name}' is defined twice; the first one is used", this);
                continue;
            }
            var g = Reuse(d.name);
            g.VolumeParameter = d.volumeParameter ?? "";
            _groups.Add(g);
            defined.Add((g, d));
        }
        foreach (var (g, d) in defined)
        {
            var parentName = string.IsNullOrEmpty(d.parent) ? MasterGroupName : d.parent;
            var parent = _groups.FirstOrDefault(x => x.Name == parentName);
            if (parent is null)
            {
                Log.Warning($"Mixer group '{d.name}' names unknown parent '{d.parent}'; it goes under '{MasterGroupName}'", this);
                parent = master;
            }
            g.Parent = parent;
        }
        // A loop in the parents would never reach the master: cut it there.
        foreach (var g in _groups)
        {
            var seen = new HashSet<AudioMixerGroup>(ReferenceEqualityComparer.Instance);
            for (var p = g; p is not null; p = p.Parent)
            {
                if (seen.Add(p)) continue;
                Log.Warning($"Mixer group '{g.Name}' is its own ancestor; it goes under '{MasterGroupName}'", this);
                g.Parent = master;
                break;
            }
        }
    }
}
