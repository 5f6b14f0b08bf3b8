/*
 * Creates the built-in serializers once and lists them for TavikTypeManager, which copies All into
 * its table, keyed by each serializer's Type, whenever it fills itself. Static initialisers run
 * from top to bottom, so the fields must stay above All, or the list would capture nulls. A new
 * built-in needs both a field and an entry in All.
 */
namespace CorvaneLib.Tavikstore;

/// <summary>One instance of each built-in serializer, listed in registration order.</summary>
public static class TavikTypes_Builtin
{
    /// <summary>
    /// Inside this class, simple names such as Byte, String and DateTime mean these fields, not the
    /// System types.
    /// </summary>
    public static readonly TavikType_Byte Byte = new();
    public static readonly TavikType_Sbyte Sbyte = new();
    public static readonly TavikType_Short Short = new();
    public static readonly TavikType_Ushort Ushort = new();
    public static readonly TavikType_Int Int = new();
    public static readonly TavikType_Uint Uint = new();
    public static readonly TavikType_Long Long = new();
    public static readonly TavikType_Ulong Ulong = new();
    public static readonly TavikType_Float Float = new();
    public static readonly TavikType_Double Double = new();
    public static readonly TavikType_Decimal Decimal = new();
    public static readonly TavikType_Bool Bool = new();
    public static readonly TavikType_Char Char = new();
    public static readonly TavikType_String String = new();
    public static readonly TavikType_DateTime DateTime = new();
    /// <summary>
    /// Registered under System.Enum, which no concrete enumeration matches; TavikTypeManager
    /// returns this field directly when an enumeration has no serializer of its own.
    /// </summary>
    public static readonly TavikType_Enum Enum = new();
    /// <summary>
    /// The order of the fields does not affect registration, which follows All.
    /// </summary>
    public static readonly TavikType_Bounds Bounds = new();
    public static readonly TavikType_Color Color = new();
    public static readonly TavikType_Color32 Color32 = new();
    public static readonly TavikType_Gradient Gradient = new();
    public static readonly TavikType_GradientAlphaKey GradientAlphaKey = new();
    public static readonly TavikType_GradientColorKey GradientColorKey = new();
    public static readonly TavikType_Matrix4X4 Matrix4X4 = new();
    public static readonly TavikType_Quaternion Quaternion = new();
    public static readonly TavikType_Rect Rect = new();
    public static readonly TavikType_Vector2 Vector2 = new();
    public static readonly TavikType_Vector3 Vector3 = new();
    public static readonly TavikType_Vector4 Vector4 = new();

    /// <summary>All 28, in registration order (which also decides which one a shared code finds first).</summary>
    public static IReadOnlyList<TavikType> All { get; } =
    [
        Byte, Sbyte, Short, Ushort, Int, Uint, Long, Ulong, Float, Double, Decimal, Bool, Char, String,
        DateTime, Enum, Bounds, Color, Color32, Gradient, GradientAlphaKey, GradientColorKey, Matrix4X4,
        Quaternion, Rect, Vector2, Vector3, Vector4,
    ];
}
