using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Orrery.Platform.Storage;

/// <summary>
/// The checksum kept beside every stored value: CRC-32C over the key, the stored form and the
/// value's bytes. A bit that rots anywhere in a row ("Spun" read back as "Spin", a 1 turned into
/// a 3, a key renamed) no longer matches, although the file itself may look perfectly sound.
/// </summary>
internal static class RowChecksum
{
    private const byte IntegerForm = 1;
    private const byte RealForm = 2;
    private const byte NullForm = 3;
    private const byte TextForm = 4;

    /// <summary>The checksum of a value as the store holds it in memory (int, float or string).</summary>
    public static uint Of(string key, object value) => value switch
    {
        int i => Of(key, IntegerForm, i, null),
        float f when float.IsNaN(f) => Of(key, NullForm, 0, null),
        float f => Of(key, RealForm, BitConverter.DoubleToInt64Bits(f), null),
        string s => Of(key, TextForm, 0, s),
        _ => throw new NotImplementedException(value.GetType().Name),
    };

    /// <summary>The checksum of a row as SQLite returns it (its typeof name and raw value).</summary>
    public static uint OfStored(string key, string storedType, long integer, double real, string? text) => storedType switch
    {
        "integer" => Of(key, IntegerForm, integer, null),
        "real" => Of(key, RealForm, BitConverter.DoubleToInt64Bits(real), null),
        "null" => Of(key, NullForm, 0, null),
        "text" => Of(key, TextForm, 0, text ?? ""),
        // A blob is never written; its checksum cannot match anything the store wrote.
        _ => Of(key, 0, 0, null),
    };

    private static uint Of(string key, byte form, long number, string? text)
    {
        var keyBytes = Encoding.UTF8.GetByteCount(key);
        var textBytes = text is null ? 0 : Encoding.UTF8.GetByteCount(text);
        var length = 4 + keyBytes + 1 + 8 + textBytes;
        var rented = length > 512 ? ArrayPool<byte>.Shared.Rent(length) : null;
        var buffer = rented is null ? stackalloc byte[length] : rented.AsSpan(0, length);
        try
        {
            // The key's length first, so that no key and value can run into each other.
            BinaryPrimitives.WriteInt32LittleEndian(buffer, keyBytes);
            Encoding.UTF8.GetBytes(key, buffer.Slice(4, keyBytes));
            buffer[4 + keyBytes] = form;
            BinaryPrimitives.WriteInt64LittleEndian(buffer.Slice(5 + keyBytes, 8), number);
            if (text is not null) Encoding.UTF8.GetBytes(text, buffer[(13 + keyBytes)..]);
            return ~Crc32C(uint.MaxValue, buffer);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static uint Crc32C(uint crc, ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length >= 8)
        {
            crc = BitOperations.Crc32C(crc, BinaryPrimitives.ReadUInt64LittleEndian(bytes));
            bytes = bytes[8..];
        }
        foreach (var b in bytes) crc = BitOperations.Crc32C(crc, b);
        return crc;
    }
}
