/*
 * Converts vectors, colours, gradients and other engine values to and from their stored payloads.
 * The generic base checks the exact type on Write and calls WriteValue, which passes the value to
 * the writer; its Read calls ReadValue, which takes the fields back one by one. Nothing read here
 * names a field, so the sequence of reads is the format and must mirror what the writer puts out.
 * ReadVector3 and ReadColor each serve two serializers, so a change to either reaches more than
 * one stored type.
 */
using System.Numerics;
using Kiln;

namespace CorvaneLib.Tavikstore;

/// <summary>Centre, then size (twice the extents), six floats.</summary>
public sealed class TavikType_Bounds() : TavikType<Bounds>(TavikBuiltinTypeCodes.Bounds)
{
    /// <summary>
    /// Six 4-byte floats, so a stored count of 100 bounds is plausible only with at least 2,400
    /// bytes left.
    /// </summary>
    public override int MinimumPayloadSize => 24;

    protected override void WriteValue(Bounds value, TavikWriter writer) => writer.Write(value);

    protected override Bounds ReadValue(TavikReader reader)
    {
        var center = ReadVector3(reader);
        // The centre is already consumed, so this second read gets the size. A centre of (0, 0, 0)
        // with a size of (2, 4, 6) spans -1 to 1, -2 to 2 and -3 to 3.
        return Bounds.FromCenterAndSize(center, ReadVector3(reader));
    }

    internal static Vector3 ReadVector3(TavikReader reader)
    {
        var x = reader.ReadSingle();
        var y = reader.ReadSingle();
        // x and y are already in locals, so this read takes the third float, z.
        return new Vector3(x, y, reader.ReadSingle());
    }
}

public sealed class TavikType_Color() : TavikType<Color>(TavikBuiltinTypeCodes.Color)
{
    public override int MinimumPayloadSize => 16;

    protected override void WriteValue(Color value, TavikWriter writer) => writer.Write(value);

    protected override Color ReadValue(TavikReader reader) => ReadColor(reader);

    /// <summary>
    /// Also reads the colour at the start of a gradient colour key, so the order r, g, b, a is
    /// fixed for both payloads.
    /// </summary>
    internal static Color ReadColor(TavikReader reader)
    {
        var r = reader.ReadSingle();
        var g = reader.ReadSingle();
        var b = reader.ReadSingle();
        return new Color(r, g, b, reader.ReadSingle());
    }
}

public sealed class TavikType_Color32() : TavikType<Color32>(TavikBuiltinTypeCodes.Color32)
{
    /// <summary>
    /// One byte per channel, where TavikType_Color takes a 4-byte float for each; the two payloads
    /// are not interchangeable.
    /// </summary>
    public override int MinimumPayloadSize => 4;

    protected override void WriteValue(Color32 value, TavikWriter writer) => writer.Write(value);

    protected override Color32 ReadValue(TavikReader reader)
    {
        var r = reader.ReadByte();
        var g = reader.ReadByte();
        var b = reader.ReadByte();
        return new Color32(r, g, b, reader.ReadByte());
    }
}

/// <summary>The colour keys, then the alpha keys, each as an untyped collection.</summary>
public sealed class TavikType_Gradient() : TavikType<Gradient>(TavikBuiltinTypeCodes.Gradient)
{
    /// <summary>
    /// A floor for both collections together, not a fixed size: the payload grows with the number
    /// of keys.
    /// </summary>
    public override int MinimumPayloadSize => 8;

    protected override void WriteValue(Gradient value, TavikWriter writer) => writer.Write(value);

    protected override Gradient ReadValue(TavikReader reader)
    {
        // The colour keys must be read first, because the alpha keys start where they end. SetKeys
        // then gets both arrays in one call.
        var colorKeys = reader.Read<GradientColorKey[]>();
        var alphaKeys = reader.Read<GradientAlphaKey[]>();
        var gradient = new Gradient();
        gradient.SetKeys(colorKeys, alphaKeys);
        return gradient;
    }
}

public sealed class TavikType_GradientAlphaKey() : TavikType<GradientAlphaKey>(TavikBuiltinTypeCodes.GradientAlphaKey)
{
    public override int MinimumPayloadSize => 8;

    protected override void WriteValue(GradientAlphaKey value, TavikWriter writer) => writer.Write(value);

    protected override GradientAlphaKey ReadValue(TavikReader reader)
    {
        var alpha = reader.ReadSingle();
        return new GradientAlphaKey(alpha, reader.ReadSingle());
    }
}

public sealed class TavikType_GradientColorKey() : TavikType<GradientColorKey>(TavikBuiltinTypeCodes.GradientColorKey)
{
    /// <summary>
    /// A 16-byte colour followed by one 4-byte float.
    /// </summary>
    public override int MinimumPayloadSize => 20;

    protected override void WriteValue(GradientColorKey value, TavikWriter writer) => writer.Write(value);

    protected override GradientColorKey ReadValue(TavikReader reader)
    {
        var color = TavikType_Color.ReadColor(reader);
        return new GradientColorKey(color, reader.ReadSingle());
    }
}

/// <summary>Column-major: column 0 (rows 0 to 3), then columns 1, 2 and 3; Mij is row i, column j.</summary>
public sealed class TavikType_Matrix4X4() : TavikType<Matrix4x4>(TavikBuiltinTypeCodes.Matrix4X4)
{
    public override int MinimumPayloadSize => 64;

    protected override void WriteValue(Matrix4x4 value, TavikWriter writer) => writer.Write(value);

    protected override Matrix4x4 ReadValue(TavikReader reader)
    {
        var matrix = new Matrix4x4();
        // The column is the outer loop because the floats arrive column by column. The float at
        // index n lands in column n / 4, row n % 4: index 6 goes to row 2, column 1. Swapping the
        // loops would load the transpose.
        for (var column = 0; column < 4; column++)
        {
            for (var row = 0; row < 4; row++)
            {
                matrix[row, column] = reader.ReadSingle();
            }
        }
        return matrix;
    }
}

public sealed class TavikType_Quaternion() : TavikType<Quaternion>(TavikBuiltinTypeCodes.Quaternion)
{
    public override int MinimumPayloadSize => 16;

    protected override void WriteValue(Quaternion value, TavikWriter writer) => writer.Write(value);

    protected override Quaternion ReadValue(TavikReader reader)
    {
        var x = reader.ReadSingle();
        var y = reader.ReadSingle();
        var z = reader.ReadSingle();
        // w comes last. The four numbers are used as stored, without normalising, so a quaternion
        // that was not of unit length stays that way.
        return new Quaternion(x, y, z, reader.ReadSingle());
    }
}

/// <summary>x, y, width, height.</summary>
public sealed class TavikType_Rect() : TavikType<RectF>(TavikBuiltinTypeCodes.Rect)
{
    public override int MinimumPayloadSize => 16;

    protected override void WriteValue(RectF value, TavikWriter writer) => writer.Write(value);

    protected override RectF ReadValue(TavikReader reader)
    {
        var x = reader.ReadSingle();
        var y = reader.ReadSingle();
        var width = reader.ReadSingle();
        // The last two floats are sizes, not a far corner: 10, 20, 30, 40 reaches from x 10 to 40
        // and from y 20 to 60.
        return new RectF(x, y, width, reader.ReadSingle());
    }
}

public sealed class TavikType_Vector2() : TavikType<Vector2>(TavikBuiltinTypeCodes.Vector2)
{
    public override int MinimumPayloadSize => 8;

    protected override void WriteValue(Vector2 value, TavikWriter writer) => writer.Write(value);

    protected override Vector2 ReadValue(TavikReader reader)
    {
        var x = reader.ReadSingle();
        return new Vector2(x, reader.ReadSingle());
    }
}

public sealed class TavikType_Vector3() : TavikType<Vector3>(TavikBuiltinTypeCodes.Vector3)
{
    public override int MinimumPayloadSize => 12;

    protected override void WriteValue(Vector3 value, TavikWriter writer) => writer.Write(value);

    /// <summary>
    /// Reads x, y, z through the same routine as the centre and the size of a Bounds.
    /// </summary>
    protected override Vector3 ReadValue(TavikReader reader) => TavikType_Bounds.ReadVector3(reader);
}

public sealed class TavikType_Vector4() : TavikType<Vector4>(TavikBuiltinTypeCodes.Vector4)
{
    /// <summary>
    /// Four floats, the same length as a quaternion or a colour; the type code, not the payload,
    /// tells them apart.
    /// </summary>
    public override int MinimumPayloadSize => 16;

    protected override void WriteValue(Vector4 value, TavikWriter writer) => writer.Write(value);

    protected override Vector4 ReadValue(TavikReader reader)
    {
        var x = reader.ReadSingle();
        var y = reader.ReadSingle();
        var z = reader.ReadSingle();
        return new Vector4(x, y, z, reader.ReadSingle());
    }
}
