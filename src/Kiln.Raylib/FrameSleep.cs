using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kiln.Raylib;

/// <summary>
/// The frame limit's wait: the thread sleeps until the frame is due, with no spin on the clock afterwards (a
/// spin would cost a share of a core for every frame waited for). On Linux it sleeps to the due moment of the
/// monotonic clock itself, so it wakes a fraction of a millisecond late at most; elsewhere it sleeps whole
/// milliseconds, rounded up. How late it wakes is measured (<see cref="Lateness"/>), not assumed.
/// </summary>
public static partial class FrameSleep
{
    private const int ClockMonotonic = 1;
    private const int TimerAbsolute = 1;
    private const int Interrupted = 4;

    /// <summary>Sleeps that many seconds from now; 0 or less returns at once.</summary>
    public static void For(double seconds, Lateness? lateness = null)
    {
        if (seconds <= 0 || double.IsNaN(seconds))
        {
            return;
        }
        var due = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        Until(due);
        lateness?.Add(Stopwatch.GetTimestamp() - due);
    }

    /// <summary>Sleeps until the stopwatch reads the due timestamp.</summary>
    private static void Until(long due)
    {
        // The stopwatch is the monotonic clock in nanoseconds there, so the kernel can wake the thread at the due moment.
        if (OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000)
        {
            var time = new TimeSpec { Seconds = due / 1_000_000_000, Nanoseconds = due % 1_000_000_000 };
            while (ClockNanosleep(ClockMonotonic, TimerAbsolute, in time, IntPtr.Zero) == Interrupted)
            {
            }
            return;
        }
        for (var left = due - Stopwatch.GetTimestamp(); left > 0; left = due - Stopwatch.GetTimestamp())
        {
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

    /// <summary>How late the sleeps woke past their due moment: counted in steps of 0.01 ms up to 50 ms.</summary>
    public sealed class Lateness
    {
        private const double StepMs = 0.01;
        private readonly long[] _counts = new long[5001];

        public long Count { get; private set; }

        public double MaxMs { get; private set; }

        internal void Add(long ticks)
        {
            var ms = Math.Max(0, ticks) * 1000.0 / Stopwatch.Frequency;
            _counts[Math.Min(_counts.Length - 1, (int)(ms / StepMs))]++;
            MaxMs = Math.Max(MaxMs, ms);
            Count++;
        }

        /// <summary>The median lateness in milliseconds (0 without sleeps).</summary>
        public double MedianMs
        {
            get
            {
                long seen = 0;
                for (var i = 0; i < _counts.Length; i++)
                {
                    seen += _counts[i];
                    if (seen * 2 >= Count && Count > 0)
                    {
                        return i * StepMs;
                    }
                }
                return 0;
            }
        }
    }
}
