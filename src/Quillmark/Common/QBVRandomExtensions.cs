namespace Quillmark.Common;

/// <summary>List operations whose draws are part of the generators' fixed draw order.</summary>
public static class QBVRandomExtensions
{
    /// <summary>The item at Next(count); one draw. The list must not be empty.</summary>
    public static T GetRandomItem<T>(this IList<T> list, QBVRandom random)
    {
        var index = random.Next(list.Count);
        return list[index];
    }

    /// <summary>Fisher-Yates from the end: one Next(n) for each n from the count down to 2.</summary>
    public static void Shuffle<T>(this IList<T> list, QBVRandom random)
    {
        for (var n = list.Count; n >= 2; n--)
        {
            var k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
