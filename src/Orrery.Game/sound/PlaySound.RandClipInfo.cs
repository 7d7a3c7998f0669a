using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Game.Sound;

public partial class PlaySound
{
    /// <summary>One named sound of the bank: its clip variants, volume and optional own sources.</summary>
    public sealed class RandClipInfo
    {
        public string name = "";

        /// <summary>Never the same clip twice in a row (needs at least two clips).</summary>
        public bool rollByZero;

        public AudioClip[] clips = [];
        public AudioSource? source;

        /// <summary>Copies of <see cref="source"/> to rotate through when greater than 1.</summary>
        public int pullSize = 1;

        public float volume = 1f;

        [NonSerialized] public List<AudioSource> sourcePull = [];
        [NonSerialized] public int sourceNum;

        /// <summary>
        /// A random clip. Without <see cref="rollByZero"/> any of them; with it, one from index 1 on,
        /// which then swaps places with index 0 so it cannot come next time.
        /// </summary>
        public AudioClip? ChooseClip()
        {
            var n = clips?.Length ?? 0;
            if (n == 0) return null;
            if (!rollByZero || n < 2) return clips![GameRandom.Range(0, n)];
            var i = GameRandom.Range(1, n);
            (clips![0], clips[i]) = (clips[i], clips[0]);
            return clips[0];
        }
    }
}
