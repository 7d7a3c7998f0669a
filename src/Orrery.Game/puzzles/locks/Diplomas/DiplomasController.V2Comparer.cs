using Orrery.Engine.Maths;

namespace Orrery.Game.Puzzles.Locks;

public partial class DiplomasController
{
    /// <summary>
    /// Places are equal when they are less than 0.00001 apart in x and y. Such an equality has no
    /// consistent hash, so every place hashes alike and a lookup compares against each place.
    /// </summary>
    public sealed class V2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => a == b;

        public int GetHashCode(Vector2 v) => 0;
    }
}
