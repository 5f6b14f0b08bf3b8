using Kiln;

namespace TestSupport;

/// <summary>
/// What a test's player does in the game, by the same step names headless (Brimvale.Tests' <c>ScenePlayer</c>,
/// on the real scene of a headless host) and in the window (Brimvale.Desktop.Tests' <c>Player</c>, with real X
/// input). A step returns once the game shows its effect; a wait is bounded by a frame budget headless and by
/// <see cref="Patience.Window"/> in the window, and waits for the event itself, never for a fixed time.
/// </summary>
/// <typeparam name="TSlot">How a slot of the board is named: the puzzle's own word headless, the reported slot in the window.</typeparam>
/// <typeparam name="TBoard">What a shown board is: the puzzle headless, the reported layout in the window.</typeparam>
public interface IGamePlayer<in TSlot, out TBoard>
{
    /// <summary>From the main screen, opens the pack by its button and returns its board once it is shown.</summary>
    TBoard OpenPack(string caption);

    /// <summary>Selects the slot by taps on its cells.</summary>
    void SelectSlot(TSlot slot);

    /// <summary>Types letters into the selected slot.</summary>
    void TypeLetters(string letters);

    /// <summary>Taps a word of the word list (placing it in the selected slot).</summary>
    void TapWord(string word);

    /// <summary>A key down and up again (Enter, Tab, the arrows, Space, Backspace, Delete...).</summary>
    void PressKey(Key key);

    /// <summary>The back key (Escape).</summary>
    void GoBack();

    /// <summary>Waits until the condition holds; fails naming <paramref name="what"/> when it does not in time.</summary>
    void WaitUntil(string what, Func<bool> condition);
}
