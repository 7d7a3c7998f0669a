using Orrery.Engine.Core;
using Orrery.Game.Input;

namespace Orrery.Game.Puzzles.Locks;

public partial class DoorLock
{
    /// <summary>One sector of the lock: where it stands now, and the trigger that taps it.</summary>
    public sealed class Part
    {
        /// <summary>The piece's position in <see cref="partsTriggers"/>; its own slot is the slot of this index.</summary>
        public int index = -1;

        /// <summary>Slot angle the piece occupies now (a swap under way has not yet changed it).</summary>
        public float prevRotation;

        /// <summary>The piece's child "Highlight", shown while the piece is selected; none when the piece has no such child.</summary>
        public SceneObject? highlight;

        public OnColliderClick? trigger;

        /// <summary>The piece's own transform (the trigger's object), which turns about its local z axis.</summary>
        public Transform Transform => trigger!.Transform;

        internal Action? tapListener;
    }
}
