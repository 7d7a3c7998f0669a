/*
 * Holds interleaved 16-bit samples with their rate and channel count, and measures clipping, peak
 * and loudness on them. `ReadRaw` and `ReadWav` both end in the constructor, which checks the two
 * numbers every later division relies on. Levels are worked out as a fraction of 32768 and turned
 * into decibels by `Decibels`, where silence is minus infinity. Time spans are given in seconds
 * and cut to the recording's length, so a span reaching past either end is allowed.
 */
namespace Orrery.SoundCheck;

/// <summary>A recording as 16-bit samples: raw little-endian interleaved frames (what the sound server's recorder writes), or a WAV file.</summary>
public sealed class Recording
{
    public Recording(short[] samples, int rate, int channels)
    {
        // `Seconds` divides by the rate and `Frames` by the channels, so zero must not get in.
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Samples = samples;
        Rate = rate;
        Channels = channels;
    }

    /// <summary>
    /// The sample of frame f and channel c is at f * Channels + c. The array is the one passed in,
    /// not a copy.
    /// </summary>
    public short[] Samples { get; }
    public int Rate { get; }
    public int Channels { get; }

    /// <summary>
    /// Whole frames only: 7 stereo samples count as 3 frames.
    /// </summary>
    public int Frames => Samples.Length / Channels;
    public double Seconds => (double)Frames / Rate;

    public static Recording ReadRaw(string path, int rate, int channels)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new short[bytes.Length / 2];
        // Copies bytes in the machine's own order, which matches the little-endian input on a
        // little-endian machine. An odd last byte is left out: 5 bytes give 2 samples.
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return new Recording(samples, rate, channels);
    }

    /// <summary>A 16-bit PCM WAV file (the game's own sounds).</summary>
    public static Recording ReadWav(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        if (new string(reader.ReadChars(4)) != "RIFF") throw new InvalidDataException($"'{path}' is not a WAV file");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") throw new InvalidDataException($"'{path}' is not a WAV file");
        int rate = 0, channels = 0, bits = 0;
        // Walks the chunks until fewer than the 8 bytes of a chunk header remain.
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            // RIFF chunks are padded to an even length, so a chunk of 5 bytes is followed by the
            // next one after 6.
            var next = reader.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                var format = reader.ReadInt16();
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
                if (format != 1 || bits != 16) throw new InvalidDataException($"'{path}' is not 16-bit PCM");
            }
            else if (id == "data")
            {
                if (rate == 0) throw new InvalidDataException($"'{path}' has its data before its format");
                // Returns fewer bytes than asked when the file ends early, so a truncated file
                // gives a shorter recording.
                var bytes = reader.ReadBytes(size);
                var samples = new short[bytes.Length / 2];
                Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
                return new Recording(samples, rate, channels);
            }
            // Skips unknown chunks as well as any extra fields at the end of a longer format
            // chunk.
            reader.BaseStream.Position = next;
        }
        throw new InvalidDataException($"'{path}' has no sound data");
    }

    /// <summary>Samples at full scale: where the output would have had to go further and could not.</summary>
    public int ClippedSamples(int from = 0, int to = int.MaxValue)
    {
        var n = 0;
        var end = Math.Min(Samples.Length, to);
        // The bounds are sample indexes, not frames. Both -32767 and -32768 count as full scale,
        // because audio scaled by 32767 bottoms out at -32767.
        for (var i = Math.Max(0, from); i < end; i++)
            if (Samples[i] is >= short.MaxValue or <= -short.MaxValue) n++;
        return n;
    }

    /// <summary>The highest level, in dB of full scale (-inf for digital silence).</summary>
    public double PeakDecibels(double fromSeconds = 0, double toSeconds = double.MaxValue)
    {
        var (a, b) = SampleRange(fromSeconds, toSeconds);
        var peak = 0;
        // Widened to int first, since `Math.Abs` on the short -32768 throws.
        for (var i = a; i < b; i++) peak = Math.Max(peak, Math.Abs((int)Samples[i]));
        return Decibels(peak / 32768.0);
    }

    /// <summary>The loudest stretch of <paramref name="window"/> seconds in a span: its RMS in dB of full scale, the loudest channel.</summary>
    public double LoudestRmsDecibels(double fromSeconds, double toSeconds, double window = 0.05)
    {
        var frames = Math.Max(1, (int)(window * Rate));
        var first = Math.Max(0, (int)(fromSeconds * Rate));
        var last = Math.Min(Frames, (int)Math.Ceiling(toSeconds * Rate));
        var best = 0.0;
        // Windows overlap by half, so a short burst split by one window's edge falls further
        // inside the next: at 44100 Hz they are 2205 frames long and start 1102 apart.
        for (var start = first; start < last; start += frames / 2)
        {
            var end = Math.Min(last, start + frames);
            if (end <= start) break;
            // Each channel is measured by itself; averaging in a silent second channel would lower
            // a one-sided sound by 3 dB.
            for (var c = 0; c < Channels; c++)
            {
                double sum = 0;
                for (var f = start; f < end; f++)
                {
                    double v = Samples[f * Channels + c] / 32768.0;
                    sum += v * v;
                }
                // Divides by the real length, so a window cut short at the end of the span is not
                // made quieter. An empty span leaves `best` at 0, which becomes minus infinity.
                best = Math.Max(best, Math.Sqrt(sum / (end - start)));
            }
        }
        return Decibels(best);
    }

    /// <summary>
    /// Takes an amplitude, not a power, hence the factor 20: 0.5 gives about -6 dB.
    /// </summary>
    public static double Decibels(double linear) => linear <= 0 ? double.NegativeInfinity : 20 * Math.Log10(linear);

    private (int, int) SampleRange(double fromSeconds, double toSeconds)
    {
        // Clamped while still a double, because the default end, `double.MaxValue`, would not fit
        // an int. Multiplying by the channels only after the cast keeps both ends on a frame
        // boundary.
        var a = (int)Math.Clamp(fromSeconds * Rate, 0, Frames) * Channels;
        var b = (int)Math.Clamp(toSeconds * Rate, 0, Frames) * Channels;
        return (a, b);
    }
}
