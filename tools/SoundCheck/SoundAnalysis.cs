namespace Orrery.SoundCheck;

/// <summary>One effect the log names, looked for in the recording at its moment.</summary>
public sealed record EffectResult(SoundStart Start, double AtSeconds, double ExpectedDecibels, double HeardDecibels, bool Heard);

/// <summary>
/// What a recording of the game must show: no sample at full scale, every effect the log names
/// heard at its moment at about its level, and nothing at all while the game is muted.
/// </summary>
public static class SoundAnalysis
{
    /// <summary>The game's mix headroom before its limiter (the engine's MasterLimiter default).</summary>
    public const double HeadroomDecibels = -2.5;

    /// <summary>How much quieter than its own level an effect may arrive (pan law, the limiter ducking) and still count as heard.</summary>
    public const double Tolerance = 10;

    /// <summary>Below this an effect is not heard, whatever its level should be.</summary>
    public const double AudibleFloor = -50;

    /// <summary>A muted game's recording stays below this.</summary>
    public const double SilenceCeiling = -60;

    /// <summary>Slack round the logged moment: the sound server's latency and the log's clock.</summary>
    public const double Before = 0.15;
    public const double After = 0.25;

    /// <summary>The longest stretch of an effect looked at: its start, where it is loudest.</summary>
    public const double Attack = 0.5;

    /// <summary>How far the recording's clock may be off the log's (the recorder's own latency), searched in <see cref="ShiftStep"/> steps.</summary>
    public const double MaxShift = 0.3;
    public const double ShiftStep = 0.01;

    /// <summary>
    /// Every effect checked with the recording shifted by the amount, within <see cref="MaxShift"/>,
    /// at which the most of them are heard (the smallest such shift): the recorder's latency is
    /// not known to the millisecond.
    /// </summary>
    public static (double Shift, List<EffectResult> Results) CheckAll(Recording recording, DateTime started, IReadOnlyList<SoundStart> starts, Func<string, Recording> clipOf)
    {
        (double Shift, List<EffectResult> Results)? best = null;
        var steps = (int)Math.Round(MaxShift / ShiftStep);
        for (var k = 0; k <= 2 * steps; k++)
        {
            // 0, +1, -1, +2, -2 ...: the first best is the smallest shift.
            var n = (k + 1) / 2 * (k % 2 == 1 ? 1 : -1);
            var shift = n * ShiftStep;
            var results = starts.Select(s => Check(recording, started.AddSeconds(shift), s, clipOf(s.Clip))).ToList();
            if (best is null || results.Count(r => r.Heard) > best.Value.Results.Count(r => r.Heard)) best = (shift, results);
        }
        return best!.Value;
    }

    public static EffectResult Check(Recording recording, DateTime started, SoundStart start, Recording clip)
    {
        var at = (start.At - started).TotalSeconds;
        var length = Math.Min(clip.Seconds, Attack);
        var own = clip.LoudestRmsDecibels(0, length);
        var expected = own + Recording.Decibels(start.Volume) + HeadroomDecibels;
        var heard = recording.LoudestRmsDecibels(at - Before, at + length + After);
        var ok = at >= 0 && at < recording.Seconds && heard >= AudibleFloor && heard >= expected - Tolerance;
        return new EffectResult(start, at, expected, heard, ok);
    }
}
