using System.Numerics;
using Wrecktown.Engine.Mathematics;

namespace Wrecktown.Game.Core;

/// <summary>Readers of the binary column forms (little-endian; floats are IEEE 754 single).</summary>
public static class BinaryReaderExtension
{
    /// <summary>Four bytes r, g, b, a.</summary>
    public static Color32 ReadColor32(this BinaryReader binaryReader) =>
        new(binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte());

    /// <summary>Four floats r, g, b, a.</summary>
    public static Color ReadColor(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    /// <summary>A signed 64-bit tick count since 0001-01-01; a value outside the calendar is an error.</summary>
    public static DateTime ReadDateTime(this BinaryReader binaryReader)
    {
        long ticks = binaryReader.ReadInt64();
        return ticks is >= 0 and <= 3155378975999999999
            ? new DateTime(ticks)
            : throw new InvalidDataException($"DateTime ticks {ticks} are outside the calendar.");
    }

    public static Quaternion ReadQuaternion(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    /// <summary>Four floats x, y, width, height.</summary>
    public static Rect ReadRect(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Vector2 ReadVector2(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Vector3 ReadVector3(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

    public static Vector4 ReadVector4(this BinaryReader binaryReader) =>
        new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());
}
