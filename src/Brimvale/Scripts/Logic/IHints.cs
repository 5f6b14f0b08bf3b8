namespace Brimvale.Logic;

/// <summary>The player's balance of hints.</summary>
public interface IHintBalance
{
    int HintsLeft { get; }

    /// <summary>Takes hints from the balance; false when it holds too few.</summary>
    bool DebitHints(int amount);
}

/// <summary>The wait after a hint before the next one.</summary>
public interface IHintCooldown
{
    bool IsRunning { get; }

    void StartTimer(float duration);
}
