using System.Buffers.Binary;
using System.Text;

namespace Orrery.Engine.Audio;

/// <summary>
/// What the header of a sound file tells: enough for the content loader to give clips their
/// length without decoding them. WAV files are read from their format and data chunks; Ogg
/// (Vorbis or Opus) from the first and the last page; MP3 files are accepted with an unknown
/// length (0), which the backend may fill in when it loads them.
/// </summary>
public readonly record struct WavInfo(int FormatTag, int Channels, int SampleRate, int BitsPerSample, long DataBytes, float Length)
{
    private const int OggTailBytes = 64 * 1024;

    /// <summary>
    /// The length in seconds of a sound file. True for a readable WAV, Ogg or MP3 file (length 0
    /// when the format does not say); false for a missing, unreadable or malformed file.
    /// </summary>
    public static bool TryRead(string path, out float length)
    {
        length = 0f;
        try
        {
            if (!File.Exists(path)) return false;
            using var stream = File.OpenRead(path);
            return TryReadLength(stream, System.IO.Path.GetExtension(path), out length);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>As <see cref="TryRead(string, out float)"/> on an open stream; the extension only helps to accept MP3 files without a tag.</summary>
    public static bool TryReadLength(Stream stream, string? extension, out float length)
    {
        length = 0f;
        Span<byte> head = stackalloc byte[12];
        var got = ReadUpTo(stream, head);
        if (got >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            if (!TryReadWavChunks(stream, out var info)) return false;
            length = info.Length;
            return true;
        }
        if (got >= 4 && head[..4].SequenceEqual("OggS"u8))
        {
            length = OggLength(stream);
            return true;
        }
        var ext = (extension ?? "").ToLowerInvariant();
        if (got >= 3 && head[..3].SequenceEqual("ID3"u8)) return true;
        if (got >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0) return true;
        return ext == ".mp3" && got > 0;
    }

    /// <summary>The format of a WAV file; false when the stream is not a well-formed WAV file.</summary>
    public static bool TryReadWav(Stream stream, out WavInfo info)
    {
        info = default;
        Span<byte> head = stackalloc byte[12];
        if (ReadUpTo(stream, head) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        return TryReadWavChunks(stream, out info);
    }

    private static bool TryReadWavChunks(Stream stream, out WavInfo info)
    {
        info = default;
        int formatTag = 0, channels = 0, sampleRate = 0, bits = 0, blockAlign = 0;
        long byteRate = 0, dataBytes = -1, factFrames = -1;
        var haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        Span<byte> four = stackalloc byte[4];

        while (ReadUpTo(stream, chunk) == 8)
        {
            var id = Encoding.ASCII.GetString(chunk[..4]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var padded = size + (size & 1);
            switch (id)
            {
                case "fmt ":
                    if (size < 16 || ReadUpTo(stream, fmt) < 16) return false;
                    formatTag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                    sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                    byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                    blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                    haveFormat = true;
                    if (!Skip(stream, padded - 16)) return false;
                    break;
                case "fact":
                    if (size >= 4 && ReadUpTo(stream, four) == 4)
                    {
                        factFrames = BinaryPrimitives.ReadUInt32LittleEndian(four);
                        if (!Skip(stream, padded - 4)) return false;
                    }
                    else if (!Skip(stream, padded)) return false;
                    break;
                case "data":
                    // Streams written while recording may leave the size open; the file then ends the data.
                    var rest = stream.CanSeek ? stream.Length - stream.Position : size;
                    dataBytes = size == 0xFFFFFFFF || size > rest ? rest : size;
                    if (haveFormat) goto done;
                    if (!Skip(stream, padded)) goto done;
                    break;
                default:
                    if (!Skip(stream, padded)) goto done;
                    break;
            }
        }
    done:
        if (!haveFormat || dataBytes < 0 || sampleRate <= 0 || channels <= 0) return false;
        if (byteRate <= 0) byteRate = (long)blockAlign * sampleRate;
        var uncompressed = formatTag is 1 or 3 or 6 or 7 or 0xFFFE;
        double seconds = !uncompressed && factFrames >= 0 ? (double)factFrames / sampleRate
            : byteRate > 0 ? (double)dataBytes / byteRate : 0;
        info = new WavInfo(formatTag, channels, sampleRate, bits, dataBytes, (float)seconds);
        return true;
    }

    /// <summary>Length of an Ogg Vorbis or Opus stream from its last page's granule position; 0 when it cannot tell.</summary>
    private static float OggLength(Stream stream)
    {
        if (!stream.CanSeek) return 0f;
        try
        {
            // The first page carries the identification header: its sample rate (and Opus's pre-skip).
            stream.Position = 0;
            var first = new byte[Math.Min(stream.Length, 4096)];
            if (ReadUpTo(stream, first) < 28 + 19) return 0f;
            var serial = BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(14));
            int segments = first[26];
            var packet = 27 + segments;
            if (packet + 19 > first.Length) return 0f;
            var id = first.AsSpan(packet);
            double rate;
            long preSkip = 0;
            if (id[0] == 1 && id.Slice(1, 6).SequenceEqual("vorbis"u8))
                rate = BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
            else if (id[..8].SequenceEqual("OpusHead"u8))
            {
                rate = 48000;
                preSkip = BinaryPrimitives.ReadUInt16LittleEndian(id[10..]);
            }
            else return 0f;
            if (rate <= 0) return 0f;

            var tailLength = (int)Math.Min(stream.Length, OggTailBytes);
            stream.Position = stream.Length - tailLength;
            var tail = new byte[tailLength];
            if (ReadUpTo(stream, tail) < tailLength) return 0f;
            for (var i = tailLength - 27; i >= 0; i--)
            {
                if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
                if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14)) != serial) continue;
                var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
                if (granule < 0) continue;
                return (float)(Math.Max(0, granule - preSkip) / rate);
            }
            return 0f;
        }
        catch (IOException) { return 0f; }
    }

    private static int ReadUpTo(Stream stream, Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = stream.Read(buffer[total..]);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    private static bool Skip(Stream stream, long bytes)
    {
        if (bytes <= 0) return true;
        if (stream.CanSeek)
        {
            if (stream.Position + bytes > stream.Length) return false;
            stream.Seek(bytes, SeekOrigin.Current);
            return true;
        }
        Span<byte> sink = stackalloc byte[512];
        while (bytes > 0)
        {
            var n = stream.Read(sink[..(int)Math.Min(sink.Length, bytes)]);
            if (n <= 0) return false;
            bytes -= n;
        }
        return true;
    }
}
