/*
 * Gives the middle value, or the mean of the middle two (1, 2, 3, 4 gives 2.5); NaN when empty.
 */
namespace Brimvale.WindowBench;

internal static class Statistics
{
    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN :
            sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
