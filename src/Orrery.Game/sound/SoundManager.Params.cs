using Orrery.Engine.Audio;

namespace Orrery.Game.Sound;

public partial class SoundManager
{
    /// <summary>The request of one play.</summary>
    public sealed class Params
    {
        public Params() { }

        public Params(AudioClip clip) => this.clip = clip;

        public AudioClip? clip;
        public float volume = 1f;
        public bool loop;
        public bool pauseOnZeroTimescale = true;
        public bool clearOnSceneUnloaded = true;

        /// <summary>None: the manager's <see cref="maxSoundDuplicates"/> applies.</summary>
        public int? maxDuplicates;
    }
}
