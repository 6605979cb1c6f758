/*
 * Turns loosely typed values, such as call arguments, instantiation data and property tables, into
 * tagged bytes and back. Write picks the tag from the runtime type, and Read switches on the tag.
 * Arrays and tables recurse through the same two methods and pass on a depth that bounds the
 * nesting. Both sides must list the same tags and layouts. Bad input raises ArgumentException when
 * encoding and ProtocolException when decoding.
 */
namespace Nivra.Realtime.Protocol;

/// <summary>
/// Typed value encoding: one <see cref="ValueTag"/> byte, then the value. Decoding builds the same CLR
/// type that was encoded; no type is ever looked up by a name taken from the wire.
/// </summary>
public static class ValueCodec
{
    /// <summary>Deepest nesting of arrays and tables accepted; deeper input is refused.</summary>
    public const int MaxDepth = 16;

    /// <summary>
    /// Looks at the outer value only: an object array passes whatever it holds, and its items are
    /// judged when Write reaches them. Keep this list in step with Write's cases.
    /// </summary>
    public static bool IsSupported(object? value) => value is null or bool or byte or short or int or long
        or float or double or string or byte[] or int[] or float[] or string[] or object?[] or PropertyTable;

    public static void Write(PacketWriter writer, object? value, int depth = 0)
    {
        // The outermost value has depth 0, so a value inside 16 nested arrays sits at depth 16 and
        // passes; inside 17 it is refused.
        if (depth > MaxDepth)
            throw new ArgumentException($"values nest deeper than {MaxDepth} levels");
        switch (value)
        {
            case null: writer.WriteByte((byte)ValueTag.Null); break;
            case bool b: writer.WriteByte((byte)ValueTag.Bool); writer.WriteBool(b); break;
            case byte b: writer.WriteByte((byte)ValueTag.Byte); writer.WriteByte(b); break;
            case short s: writer.WriteByte((byte)ValueTag.Int16); writer.WriteInt16(s); break;
            case int i: writer.WriteByte((byte)ValueTag.Int32); writer.WriteInt32(i); break;
            case long l: writer.WriteByte((byte)ValueTag.Int64); writer.WriteInt64(l); break;
            case float f: writer.WriteByte((byte)ValueTag.Float32); writer.WriteSingle(f); break;
            case double d: writer.WriteByte((byte)ValueTag.Float64); writer.WriteDouble(d); break;
            case string s: writer.WriteByte((byte)ValueTag.String); writer.WriteString(s); break;
            case byte[] bytes: writer.WriteByte((byte)ValueTag.ByteArray); writer.WriteBytes(bytes); break;
            case int[] ints:
                writer.WriteByte((byte)ValueTag.Int32Array);
                writer.WriteInt32(ints.Length);
                foreach (int i in ints) writer.WriteInt32(i);
                break;
            case float[] floats:
                writer.WriteByte((byte)ValueTag.Float32Array);
                writer.WriteInt32(floats.Length);
                foreach (float f in floats) writer.WriteSingle(f);
                break;
            // Must come before the object array case, because array covariance makes a string[]
            // match object?[] as well, and it would then decode as an object array.
            case string[] strings:
                writer.WriteByte((byte)ValueTag.StringArray);
                writer.WriteInt32(strings.Length);
                foreach (string s in strings) writer.WriteString(s);
                break;
            case object?[] items:
                writer.WriteByte((byte)ValueTag.Array);
                writer.WriteInt32(items.Length);
                foreach (var item in items) Write(writer, item, depth + 1);
                break;
            case PropertyTable table:
                writer.WriteByte((byte)ValueTag.Table);
                // Passes depth unchanged, since WriteTableBody adds the level for its keys and
                // values itself.
                WriteTableBody(writer, table, depth);
                break;
            default:
                throw new ArgumentException($"{value.GetType().Name} has no wire encoding");
        }
    }

    public static object? Read(PacketReader reader, int depth = 0)
    {
        // Checked before the tag is read, so nested input cannot drive the recursion further than
        // MaxDepth allows.
        if (depth > MaxDepth)
            throw new ProtocolException($"values nest deeper than {MaxDepth} levels");
        var tag = (ValueTag)reader.ReadByte();
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.Bool: return reader.ReadBool();
            case ValueTag.Byte: return reader.ReadByte();
            case ValueTag.Int16: return reader.ReadInt16();
            case ValueTag.Int32: return reader.ReadInt32();
            case ValueTag.Int64: return reader.ReadInt64();
            case ValueTag.Float32: return reader.ReadSingle();
            case ValueTag.Float64: return reader.ReadDouble();
            case ValueTag.String: return reader.ReadString();
            case ValueTag.ByteArray: return reader.ReadBytes();
            case ValueTag.Int32Array:
            {
                // ReadCount checks the count against the bytes left before the array is allocated:
                // with 40 bytes left, a count of 11 is refused, since it needs 44.
                var ints = new int[reader.ReadCount(4)];
                for (int i = 0; i < ints.Length; i++) ints[i] = reader.ReadInt32();
                return ints;
            }
            case ValueTag.Float32Array:
            {
                var floats = new float[reader.ReadCount(4)];
                for (int i = 0; i < floats.Length; i++) floats[i] = reader.ReadSingle();
                return floats;
            }
            case ValueTag.StringArray:
            {
                // Four bytes is the least a string can take: its length prefix with no text.
                var strings = new string[reader.ReadCount(4)];
                for (int i = 0; i < strings.Length; i++) strings[i] = reader.ReadString();
                return strings;
            }
            case ValueTag.Array:
            {
                // One byte is the least an item can take, as a null is just its tag.
                var items = new object?[reader.ReadCount(1)];
                for (int i = 0; i < items.Length; i++) items[i] = Read(reader, depth + 1);
                return items;
            }
            case ValueTag.Table: return ReadTableBody(reader, depth);
            default: throw new ProtocolException($"unknown value tag {(byte)tag}");
        }
    }

    /// <summary>A table without its leading tag: an int32 count, then key and value pairs, both tagged.</summary>
    public static void WriteTableBody(PacketWriter writer, PropertyTable table, int depth = 0)
    {
        writer.WriteInt32(table.Count);
        foreach (var entry in table)
        {
            Write(writer, entry.Key, depth + 1);
            Write(writer, entry.Value, depth + 1);
        }
    }

    /// <summary>
    /// Counterpart of WriteTableBody. Messages call it directly when the layout already says a
    /// table follows; entries then start at depth 1, just as for a tagged table at the top level.
    /// </summary>
    public static PropertyTable ReadTableBody(PacketReader reader, int depth = 0)
    {
        // Key and value each need at least a tag byte, hence two bytes per entry.
        int count = reader.ReadCount(2);
        var table = new PropertyTable();
        for (int i = 0; i < count; i++)
        {
            // The key precedes its value on the wire, and its type is checked before the value is
            // decoded.
            var key = Read(reader, depth + 1);
            if (key is not (string or int))
                throw new ProtocolException("table key is neither string nor int32");
            table.SetKey(key, Read(reader, depth + 1));
        }
        return table;
    }
}
