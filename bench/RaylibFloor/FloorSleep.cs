/*
 * Waits until a due moment computed once from the monotonic clock, through clock_nanosleep on
 * Linux with a nanosecond stopwatch and through repeated Thread.Sleep elsewhere.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RaylibFloor;

/// <summary>The frame limit's wait as the game's window host sleeps it: to the due moment of the monotonic clock, no spin.</summary>
internal static partial class FloorSleep
{
    public static void For(double seconds)
    {
        if (seconds <= 0)
        {
            return;
        }
        var due = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        if (OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000)
        {
            var time = new TimeSpec { Seconds = due / 1_000_000_000, Nanoseconds = due % 1_000_000_000 };
            // The time passed is absolute, so a call repeated after an interrupted sleep waits
            // only for what is left.
            while (ClockNanosleep(1, 1, in time, IntPtr.Zero) == 4)
            {
            }
            return;
        }
        for (var left = due - Stopwatch.GetTimestamp(); left > 0; left = due - Stopwatch.GetTimestamp())
        {
            // Rounding up keeps a remainder below a millisecond from becoming Sleep(0), which
            // would spin: 0.4 ms left sleeps 1 ms.
            Thread.Sleep((int)Math.Ceiling(left * 1000.0 / Stopwatch.Frequency));
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec time, IntPtr remaining);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
