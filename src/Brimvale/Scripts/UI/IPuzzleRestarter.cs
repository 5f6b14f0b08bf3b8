namespace Brimvale.UI;

/// <summary>The screen playing a puzzle: restarts it, asking first when progress would be lost.</summary>
public interface IPuzzleRestarter
{
    /// <summary>The callback hears the player's answer (true at once when nothing needed asking).</summary>
    void RestartPuzzleWithConfirmDialog(Action<bool>? confirmCallback);
}
