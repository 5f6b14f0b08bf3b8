namespace TestSupport;

/// <summary>
/// Bounded waits for events outside the test's own thread (another process, a window, an X server): generous
/// bounds that only a fault reaches on a busy machine, polled often so a wait ends as soon as its event comes.
/// </summary>
public static class Patience
{
    /// <summary>How long a test waits for a program in a window to show what it waits for.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(120);

    /// <summary>Polls until the condition holds; false once the bound has passed (or <paramref name="giveUp"/> holds) without it.</summary>
    public static bool Until(Func<bool> condition, TimeSpan bound, Func<bool>? giveUp = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = DateTime.UtcNow + bound;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline || giveUp?.Invoke() == true)
            {
                return condition();
            }
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Polls until the condition holds; throws a <see cref="TimeoutException"/> naming what did not come.</summary>
    public static void Require(Func<bool> condition, TimeSpan bound, Func<string> what, Func<bool>? giveUp = null)
    {
        ArgumentNullException.ThrowIfNull(what);
        if (!Until(condition, bound, giveUp))
        {
            throw new TimeoutException(what());
        }
    }
}
