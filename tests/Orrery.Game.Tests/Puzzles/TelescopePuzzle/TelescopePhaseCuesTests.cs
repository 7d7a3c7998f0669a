using Orrery.Game.Puzzles.Locks;

namespace Orrery.Game.Tests.Puzzles.TelescopePuzzleTests;

/// <summary>The cues a turning telescope gives through its phases: racing in the dark, the planets seen, their places to tap.</summary>
public sealed class TelescopePhaseCuesTests : IDisposable
{
    private ObservatoryRoom _room = null!;

    public void Dispose() => _room?.Dispose();

    [Fact]
    public void A_cycle_of_the_real_telescope_gives_dark_seen_dark_and_tappable_cues_at_its_phase_starts()
    {
        _room = new ObservatoryRoom("Telescope");
        var scope = _room.Get<TelescopePuzzle>("Scope");
        var cues = _room.Find("Scope").AddComponent<TelescopePhaseCues>();
        var heard = new List<(string cue, int phase)>();
        cues.onFast.AddListener(() => heard.Add(("fast", scope.Phase)));
        cues.onSeen.AddListener(() => heard.Add(("seen", scope.Phase)));
        cues.onTappable.AddListener(() => heard.Add(("tap", scope.Phase)));
        scope.onPhaseStart.AddListener(cues.OnPhase);

        Assert.True(_room.RunUntil(() => heard.Count == 5, 16f));

        // The view opened in phase 1 (before the cues listened); then a whole cycle and the next start.
        Assert.Equal([("seen", 2), ("fast", 3), ("tap", 4), ("fast", 1), ("seen", 2)], heard);
    }
}
