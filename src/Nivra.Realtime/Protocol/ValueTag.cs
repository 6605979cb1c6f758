namespace Nivra.Realtime.Protocol;

/// <summary>Wire type tags of typed values. Append only; never reuse a number.</summary>
public enum ValueTag : byte
{
    Null = 0,
    Bool = 1,
    Byte = 2,
    Int16 = 3,
    Int32 = 4,
    Int64 = 5,
    Float32 = 6,
    Float64 = 7,
    String = 8,
    ByteArray = 9,
    Array = 10,
    Table = 11,
    Int32Array = 12,
    Float32Array = 13,
    StringArray = 14,
}
