namespace Orrery.Game.Puzzles;

/// <summary>
/// The solve contract every puzzle of the house keeps, so that tests, the hint panel's tools and
/// the designers' dead-end finder can list the puzzles of a room and solve each one the same way.
/// </summary>
/// <remarks>
/// <para>Find them with <c>SceneObject.FindAll&lt;ISolvablePuzzle&gt;(includeInactive: true)</c>: a
/// close-up that is switched off still holds its puzzle.</para>
/// <para>A puzzle with a public solve operation of its own (<c>Solve()</c>, bound to its hint's
/// <c>callForShow</c> in scene data) is <see cref="SolvableByHint"/>; its <see cref="SolvePuzzle"/>
/// runs that same operation. A puzzle without one is helped by a hint that shows the way, and its
/// <see cref="SolvePuzzle"/> exists for tests and tools only: implement it explicitly, so that scene
/// data cannot bind it.</para>
/// </remarks>
public interface ISolvablePuzzle
{
    /// <summary>The key prefix the puzzle stores its progress under; its solved flag is this + "solved".</summary>
    string PuzzleKey { get; }

    /// <summary>Whether the puzzle's stored solved flag is set.</summary>
    bool IsSolved { get; }

    /// <summary>Whether a hint can solve it in play (it has a public solve operation of its own).</summary>
    bool SolvableByHint { get; }

    /// <summary>
    /// Ends the puzzle as its solving road would: the pieces in their solved places, the progress and
    /// the solved flag stored, the observers and event lists told. Does nothing when already solved.
    /// </summary>
    void SolvePuzzle();
}
