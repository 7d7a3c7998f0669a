/*
 * Turns the bytes of a content file into a DataNode tree in one forward pass over Utf8JsonReader.
 * Parse skips a byte order mark, indexes the line starts in a LineMap and lets ReadValue recurse
 * through the document, with one reader handed down by reference. LineMap turns the reader's byte
 * offsets into the positions stored in nodes and keys. Malformed JSON surfaces as a JsonException,
 * which Parse turns into a null result with the error set.
 */
using System.Text;
using System.Text.Json;

namespace Orrery.Engine.Content;

/// <summary>
/// Reads JSON with comments and trailing commas into <see cref="DataNode"/>s that remember where
/// every value and key starts. A document tree of the standard library would lose the lines.
/// </summary>
internal static class DataParser
{
    /// <summary>
    /// With comments skipped, ReadValue needs no case for comment tokens. MaxDepth also bounds
    /// ReadValue's recursion: deeper nesting makes the reader throw, and that ends up as an
    /// ordinary parse error.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 512,
    };

    /// <summary>
    /// The root value, or null with <paramref name="error"/> set. A key written twice in one object is
    /// kept the first time and listed in <paramref name="duplicates"/>.
    /// </summary>
    public static DataNode? Parse(byte[] bytes, out DataParseError? error, out List<DataProperty> duplicates)
    {
        // Set before the first return, so callers get a list on failure too; it may then hold the
        // duplicates met before the error.
        duplicates = [];
        error = null;
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var data = new ReadOnlySpan<byte>(bytes, start, bytes.Length - start);
        var lines = new LineMap(data);
        if (IsBlank(data))
        {
            error = new DataParseError("the file is empty", 1, 1);
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(data, Options);
            if (!reader.Read())
            {
                error = new DataParseError("the file is empty", 1, 1);
                return null;
            }
            var root = ReadValue(ref reader, lines, duplicates);
            // One more Read must reach the end of the input. Text after the root either throws
            // here and is reported by the catch, or ends in this branch.
            if (reader.Read())
            {
                var (line, column) = lines.Locate(reader.TokenStartIndex);
                error = new DataParseError("unexpected text after the end of the document", line, column);
                return null;
            }
            return root;
        }
        catch (JsonException ex)
        {
            var line = (int)(ex.LineNumber ?? 0) + 1;
            var column = (int)(ex.BytePositionInLine ?? 0) + 1;
            error = new DataParseError(CleanMessage(ex.Message), line, column);
            return null;
        }
    }

    public static DataNode? Parse(string text, out DataParseError? error, out List<DataProperty> duplicates) =>
        Parse(Encoding.UTF8.GetBytes(text), out error, out duplicates);

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last one, the closing
    /// bracket for arrays and objects, so the caller's next Read moves on. The reader is a struct:
    /// without ref, nested calls would advance a copy.
    /// </summary>
    private static DataNode ReadValue(ref Utf8JsonReader reader, LineMap lines, List<DataProperty> duplicates)
    {
        // Taken before any nested Read, so a container is placed at its opening bracket.
        var (line, column) = lines.Locate(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return DataNode.Null(line, column);
            case JsonTokenType.True:
                return DataNode.Boolean(true, line, column);
            case JsonTokenType.False:
                return DataNode.Boolean(false, line, column);
            case JsonTokenType.Number:
                // The digits are kept as written, so no precision is lost before the target type
                // is known.
                return DataNode.Number(Encoding.UTF8.GetString(reader.ValueSpan), line, column);
            case JsonTokenType.String:
                return DataNode.String(reader.GetString() ?? "", line, column);
            case JsonTokenType.StartArray:
                {
                    var items = new List<DataNode>();
                    // In an unclosed array Read throws rather than returning false, because the
                    // reader was given the whole input.
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        items.Add(ReadValue(ref reader, lines, duplicates));
                    return DataNode.Array(items, line, column);
                }
            case JsonTokenType.StartObject:
                {
                    var properties = new List<DataProperty>();
                    // Names are compared after unescaping and by case: "Name" and "name" are two
                    // keys.
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var (keyLine, keyColumn) = lines.Locate(reader.TokenStartIndex);
                        var name = reader.GetString() ?? "";
                        reader.Read();
                        // A repeated key's value is read as well, since the reader has to get past
                        // it. In {"a":1,"a":2} the object keeps 1 and the entry with 2 goes to
                        // duplicates.
                        var value = ReadValue(ref reader, lines, duplicates);
                        var property = new DataProperty(name, keyLine, keyColumn, value);
                        if (seen.Add(name)) properties.Add(property);
                        else duplicates.Add(property);
                    }
                    return DataNode.Object(properties, line, column);
                }
            default:
                // Zero-based like the reader's own exceptions, because Parse adds one to both.
                throw new JsonException($"unexpected {reader.TokenType}", null, line - 1, column - 1);
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    /// <summary>The reader's messages end with its own position, which the diagnostic carries anyway.</summary>
    private static string CleanMessage(string message)
    {
        // "'x' is an invalid start of a value. LineNumber: 0 | BytePositionInLine: 0." becomes
        // "'x' is an invalid start of a value".
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        message = message.Trim().TrimEnd('.');
        return message.Length == 0 ? "invalid JSON" : message;
    }

    /// <summary>Byte offsets to 1-based lines and columns (columns count characters, not bytes).</summary>
    private sealed class LineMap
    {
        /// <summary>
        /// Ascending, and starting with 0, so every offset has a line start at or before it.
        /// </summary>
        private readonly List<int> _lineStarts = [0];
        private readonly byte[] _data;

        public LineMap(ReadOnlySpan<byte> data)
        {
            // A span cannot be a field of a class, so the bytes are copied for Locate.
            _data = data.ToArray();
            for (var i = 0; i < data.Length; i++)
                if (data[i] == (byte)'\n') _lineStarts.Add(i + 1);
        }

        public (int Line, int Column) Locate(long offset)
        {
            var index = _lineStarts.BinarySearch((int)offset);
            if (index < 0) index = ~index - 1;
            var start = _lineStarts[index];
            var column = 1;
            // UTF-8 continuation bytes have the top bits 10 and are not counted, so a two-byte "é"
            // moves the column by one.
            for (var i = start; i < offset && i < _data.Length; i++)
                if ((_data[i] & 0xC0) != 0x80) column++;
            return (index + 1, column);
        }
    }
}
