namespace CorvaneLib.Tavikstore;

/// <summary>
/// The type codes of the built-in serializers, fixed because they are in every stored file. They are
/// written down rather than computed: the hash of this program's type names does not give all of them.
/// </summary>
public static class TavikBuiltinTypeCodes
{
    public const int Byte = unchecked((int)0x369fc2db);
    public const int Sbyte = 0x2227761a;
    public const int Short = unchecked((int)0x9a709db9);
    public const int Ushort = unchecked((int)0xcae6ace7);
    public const int Int = unchecked((int)0xe2a80856);
    public const int Uint = unchecked((int)0xe8d68ada);
    public const int Long = unchecked((int)0xbb565d87);
    public const int Ulong = 0x76e00123;
    public const int Float = 0x6e3ed76b;
    public const int Double = 0x0080ca22;
    public const int Decimal = 0x0d98fa5e;
    public const int Bool = unchecked((int)0xad4d7c9c);
    public const int Char = 0x1b57ff74;
    public const int String = unchecked((int)0xfde9f1ee);
    public const int DateTime = 0x6cd0c223;
    public const int Enum = unchecked((int)0x84ae0090);
    public const int Bounds = 0x23375967;
    public const int Color = 0x32cf4b31;
    public const int Color32 = 0x6598cf3c;
    public const int Gradient = 0x76a8064c;
    public const int GradientAlphaKey = 0x662eceba;
    public const int GradientColorKey = unchecked((int)0xdc64ab1a);
    public const int Matrix4X4 = unchecked((int)0xee8f1966);
    public const int Quaternion = unchecked((int)0xe9a3f6c6);
    public const int Rect = 0x0294f7d9;
    public const int Vector2 = unchecked((int)0xb59a00d5);
    public const int Vector3 = unchecked((int)0xec66dc46);
    public const int Vector4 = unchecked((int)0xf89b0ac8);
}
