using Orrery.Engine.Audio;

namespace Orrery.Game.Sound;

public partial class SoundManager
{
    /// <summary>One pooled audio source of the manager, with the id of the sound it plays.</summary>
    public sealed class Source
    {
        /// <summary>The id returned when nothing was played.</summary>
        public const long INVALID_ID = 0;

        /// <summary>The last id handed out; ids are 1, 2, 3, … for the lifetime of the process.</summary>
        public static long LastSourceId { get; internal set; }

        public Source(AudioSource audioSource)
        {
            this.audioSource = audioSource;
            ID = ++LastSourceId;
        }

        public long ID { get; }

        /// <summary>The audio source on the manager's object that plays the clip.</summary>
        public readonly AudioSource audioSource;

        public bool pauseOnZeroTimeScale;
        public bool clearOnSceneUnloaded = true;

        /// <summary>Paused by the manager.</summary>
        public bool paused;

        /// <summary>The sound is over: not playing and not paused, so the source is free for reuse.</summary>
        public bool IsPlayed => !audioSource.isPlaying && !paused;

        public void Play()
        {
            audioSource.Play();
            paused = false;
        }

        public void Stop()
        {
            audioSource.Stop();
            paused = false;
        }

        public void Pause()
        {
            if (paused) return;
            audioSource.Pause();
            paused = true;
        }

        public void Unpause()
        {
            if (!paused) return;
            audioSource.UnPause();
            paused = false;
        }

        public void SetParams(Params prms)
        {
            audioSource.volume = prms.volume;
            audioSource.clip = prms.clip;
            audioSource.loop = prms.loop;
            pauseOnZeroTimeScale = prms.pauseOnZeroTimescale;
            clearOnSceneUnloaded = prms.clearOnSceneUnloaded;
        }
    }
}
