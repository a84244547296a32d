/*
 * Fills one row object from either a text or a binary segment, with a separate hand-written
 * reading sequence for each. ParseDataRow picks the sequence by the segment's type, and both set
 * the same properties in the same order. The row cannot go through DataRowColumns, which reads
 * only the id, strings, ints, bools and floats. A column added, removed or moved has to change in
 * both sequences and in the table data.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Core.DataRows;

/// <summary>One field of every column type; exercises both table encodings. No table of this type ships.</summary>
public sealed class DRTest : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public bool BoolValue { get; private set; }

    public byte ByteValue { get; private set; }

    public char CharValue { get; private set; }

    public Color32 Color32Value { get; private set; }

    public Color ColorValue { get; private set; }

    public DateTime DateTimeValue { get; private set; }

    public decimal DecimalValue { get; private set; }

    public double DoubleValue { get; private set; }

    public float FloatValue { get; private set; }

    public int IntValue { get; private set; }

    public long LongValue { get; private set; }

    public Quaternion QuaternionValue { get; private set; }

    public Rect RectValue { get; private set; }

    public sbyte SByteValue { get; private set; }

    public short ShortValue { get; private set; }

    public string StringValue { get; private set; } = string.Empty;

    public uint UIntValue { get; private set; }

    public ulong ULongValue { get; private set; }

    public ushort UShortValue { get; private set; }

    public Vector2 Vector2Value { get; private set; }

    public Vector3 Vector3Value { get; private set; }

    public Vector4 Vector4Value { get; private set; }

    /// <summary>
    /// Values are assigned as they are read, so an exception midway leaves the earlier properties
    /// set and the later ones at their former values. dataTableUserData matters only to a binary
    /// row, as the string pool.
    /// </summary>
    public override bool ParseDataRow(object dataRowSegment, object? dataTableUserData)
    {
        switch (dataRowSegment)
        {
            case TextDataRowSegment text:
                ParseText(new DataRowTextReader(text.Span));
                return true;
            case BinaryDataRowSegment binary:
                ParseBinary(binary.Reader, dataTableUserData);
                return true;
            default:
                return DataTableExtension.RefuseSegment(dataRowSegment);
        }
    }

    /// <summary>
    /// The reader comes by value, so only this copy advances; the caller makes it for this call and
    /// does not use it afterwards.
    /// </summary>
    private void ParseText(DataRowTextReader columns)
    {
        columns.Skip();
        m_Id = columns.ReadInt();
        columns.Skip();
        BoolValue = columns.ReadBool();
        ByteValue = columns.ReadByte();
        CharValue = columns.ReadChar();
        Color32Value = columns.ReadColor32();
        ColorValue = columns.ReadColor();
        // Passes over column 8, a text-only column in the middle of the values. With columns 0 and
        // 2 that makes three skipped, so a text row needs 26 columns for the 23 values a binary
        // row holds.
        columns.Skip();
        DateTimeValue = columns.ReadDateTime();
        DecimalValue = columns.ReadDecimal();
        DoubleValue = columns.ReadDouble();
        FloatValue = columns.ReadFloat();
        IntValue = columns.ReadInt();
        LongValue = columns.ReadLong();
        QuaternionValue = columns.ReadQuaternion();
        RectValue = columns.ReadRect();
        SByteValue = columns.ReadSByte();
        ShortValue = columns.ReadShort();
        StringValue = columns.ReadString();
        UIntValue = columns.ReadUInt();
        ULongValue = columns.ReadULong();
        UShortValue = columns.ReadUShort();
        Vector2Value = columns.ReadVector2();
        Vector3Value = columns.ReadVector3();
        Vector4Value = columns.ReadVector4();
    }

    /// <summary>
    /// Nothing between the values marks their type or name, so one read of the wrong kind shifts
    /// everything after it. The three columns skipped in text have no counterpart here.
    /// </summary>
    private void ParseBinary(BinaryReader reader, object? stringPool)
    {
        m_Id = reader.Read7BitInt32();
        BoolValue = reader.ReadBoolean();
        ByteValue = reader.ReadByte();
        CharValue = reader.ReadChar();
        Color32Value = reader.ReadColor32();
        ColorValue = reader.ReadColor();
        // Ticks outside the calendar raise InvalidDataException, whereas a bad date in a text row
        // raises FormatException.
        DateTimeValue = reader.ReadDateTime();
        DecimalValue = reader.ReadDecimal();
        DoubleValue = reader.ReadDouble();
        FloatValue = reader.ReadSingle();
        // The 32-bit and 64-bit integers use the 7-bit encoding, whose length varies with the
        // value; the 16-bit ones below are a fixed two bytes. Swapping one kind of call for the
        // other would misread the row.
        IntValue = reader.Read7BitInt32();
        LongValue = reader.Read7BitInt64();
        QuaternionValue = reader.ReadQuaternion();
        RectValue = reader.ReadRect();
        SByteValue = reader.ReadSByte();
        ShortValue = reader.ReadInt16();
        StringValue = reader.ReadPoolString(stringPool);
        UIntValue = reader.Read7BitUInt32();
        ULongValue = reader.Read7BitUInt64();
        UShortValue = reader.ReadUInt16();
        Vector2Value = reader.ReadVector2();
        Vector3Value = reader.ReadVector3();
        Vector4Value = reader.ReadVector4();
    }
}
