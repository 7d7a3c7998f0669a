/*
 * Builds small WAV, Ogg and MP3 files byte by byte and checks the length and format that WavInfo
 * reads from them. Chunk, Format and Riff nest to form a WAV file, while OggPage results are
 * joined end to end to form an Ogg stream. Write puts the bytes in a temporary folder because
 * TryRead takes a path; TryReadWav is given a stream instead.
 */
using System.Buffers.Binary;
using System.Text;
using Orrery.Engine.Audio;

namespace Orrery.Engine.Tests.Audio;

public class WavInfoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases that run side
    /// by side out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orrery-wav-" + Guid.NewGuid().ToString("N"));

    public WavInfoTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks are aligned to two bytes: a 7-byte body takes 8 + 7 + 1 = 16 bytes, while
        // the size field still says 7.
        var bytes = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)body.Length);
        body.CopyTo(bytes, 8);
        return bytes;
    }

    private static byte[] Format(int channels, int rate, int bits, int formatTag = 1)
    {
        var fmt = new byte[16];
        // Bytes per frame over all channels: 2 channels of 24 bits give 6, so 48000 Hz needs
        // 288000 bytes per second.
        var blockAlign = channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)formatTag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", fmt);
    }

    private static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var head = new byte[12];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(head, 0);
        // The RIFF size leaves out its own 8-byte header but counts the 4 bytes of "WAVE".
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(4), (uint)(body.Length + 4));
        Encoding.ASCII.GetBytes("WAVE").CopyTo(head, 8);
        return [.. head, .. body];
    }

    [Theory]
    [InlineData(1, 22050, 8, 0.25f)]
    [InlineData(2, 44100, 16, 1.5f)]
    [InlineData(2, 48000, 24, 0.1f)]
    public void Pcm_length_comes_from_the_data_size_and_byte_rate(int channels, int rate, int bits, float seconds)
    {
        // 22050 * 0.25 is 5512.5, which rounds to the even 5512; the length is then 0.24998 s,
        // still equal to 0.25 at four decimals.
        var frames = (int)Math.Round(rate * seconds);
        var wav = Riff(Format(channels, rate, bits), Chunk("data", new byte[frames * channels * bits / 8]));

        Assert.True(WavInfo.TryRead(Write("tone.wav", wav), out var length));
        Assert.Equal(seconds, length, 4);
        Assert.True(WavInfo.TryReadWav(new MemoryStream(wav), out var info));
        Assert.Equal((channels, rate, bits), (info.Channels, info.SampleRate, info.BitsPerSample));
    }

    [Fact]
    public void Other_chunks_odd_sizes_and_a_cut_off_data_chunk_are_handled()
    {
        // The 7- and 3-byte chunks carry a pad byte, so a reader that forgets it loses its place
        // before "fmt " or "data". At 8000 Hz, 16-bit mono, 16000 bytes last 1 s.
        var padded = Riff(Chunk("LIST", new byte[7]), Format(1, 8000, 16), Chunk("cue ", new byte[3]), Chunk("data", new byte[16000]));
        Assert.True(WavInfo.TryRead(Write("padded.wav", padded), out var length));
        Assert.Equal(1f, length, 4);

        // The header still promises 16000 bytes but only 8000 remain, so 0.5 s can only come from
        // the bytes really present.
        var cut = padded[..^8000];
        Assert.True(WavInfo.TryRead(Write("cut.wav", cut), out var cutLength));
        Assert.Equal(0.5f, cutLength, 4);
    }

    [Fact]
    public void Files_that_are_not_readable_sound_files_are_refused()
    {
        Assert.False(WavInfo.TryRead(Path.Combine(_dir, "missing.wav"), out var missing));
        Assert.Equal(0f, missing);
        Assert.False(WavInfo.TryRead(Write("empty.wav", []), out _));
        Assert.False(WavInfo.TryRead(Write("text.wav", Encoding.ASCII.GetBytes("not a sound at all")), out _));
        // A data chunk alone gives no byte rate to divide by.
        Assert.False(WavInfo.TryRead(Write("nofmt.wav", Riff(Chunk("data", new byte[100]))), out _));
        Assert.False(WavInfo.TryRead(Write("fake.ogg", Encoding.ASCII.GetBytes("nothing here")), out _));
    }

    [Fact]
    public void Mp3_files_are_accepted_with_an_unknown_length()
    {
        // One file starts with an ID3 tag and the other has none. Both return true with length 0,
        // so here 0 means unknown, not refused.
        Assert.True(WavInfo.TryRead(Write("tagged.mp3", [.. "ID3"u8, 3, 0, 0, 0, 0, 0, 0]), out var tagged));
        Assert.Equal(0f, tagged);
        Assert.True(WavInfo.TryRead(Write("bare.mp3", [0xFF, 0xFB, 0x90, 0x64, 0, 0]), out var bare));
        Assert.Equal(0f, bare);
    }

    private static byte[] OggPage(uint serial, long granule, byte[] packet)
    {
        // The fixed Ogg header is 27 bytes, followed by a one-entry segment table and the packet.
        // One entry can describe a whole packet only below 255 bytes, so keep the packets short.
        // The checksum field stays zero.
        var page = new byte[27 + 1 + packet.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    [Fact]
    public void Ogg_length_comes_from_the_last_granule_position_and_the_sample_rate()
    {
        var vorbisId = new byte[30];
        vorbisId[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(vorbisId, 1);
        vorbisId[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(vorbisId.AsSpan(12), 44100);
        // The last page ends at sample 88200 + 22050 = 110250, and 110250 / 44100 = 2.5 s.
        var vorbis = OggPage(7, 0, vorbisId).Concat(OggPage(7, 44100, new byte[200])).Concat(OggPage(7, 88200 + 22050, new byte[50])).ToArray();
        Assert.True(WavInfo.TryRead(Write("music.ogg", vorbis), out var vorbisLength));
        Assert.Equal(2.5f, vorbisLength, 4);

        var opusId = new byte[19];
        Encoding.ASCII.GetBytes("OpusHead").CopyTo(opusId, 0);
        opusId[8] = 1;
        opusId[9] = 2;
        // Opus positions count at 48 kHz and include the samples to skip at the start, so (48312 -
        // 312) / 48000 = 1 s.
        BinaryPrimitives.WriteUInt16LittleEndian(opusId.AsSpan(10), 312);
        var opus = OggPage(9, 0, opusId).Concat(OggPage(9, 48000 + 312, new byte[40])).ToArray();
        Assert.True(WavInfo.TryRead(Write("voice.ogg", opus), out var opusLength));
        Assert.Equal(1f, opusLength, 4);

        // The pages are well formed but the first packet names no codec, so the file is accepted
        // with length 0.
        var unknownCodec = OggPage(3, 0, new byte[30]).Concat(OggPage(3, 1000, new byte[10])).ToArray();
        Assert.True(WavInfo.TryRead(Write("odd.ogg", unknownCodec), out var unknown));
        Assert.Equal(0f, unknown);
    }
}
