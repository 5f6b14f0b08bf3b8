using Kiln;
using Quillmark.Common;

namespace Brimvale.Game;

/// <summary>
/// Every key the board takes: typed characters (folded into the dictionaries' letters first, so that every
/// keyboard layout types the letter it shows: an É types E), Delete and Backspace, the arrow keys and Space.
/// The keys are the board's (<see cref="TakesKeys"/>) while it is enabled (the board switches it on and off with
/// its pointer input, <see cref="SceneBVGrid.InputEnabled"/>), no platform dialog reads the keys and
/// <see cref="inFront"/> says that nothing covers the board; it reads them while its object is active too (a
/// board still loading drops them).
/// In a frame: every typed character in order, then one delete for Delete and Backspace together, then one of
/// the arrows or Space (left, right, up, down, Space first).
/// </summary>
public sealed class BoardKeyboard : Component
{
    /// <summary>Whether the board is in front (its screen displayed and taking input); none: always.</summary>
    public Func<bool>? inFront;

    public Action<char>? KeyPressed;
    public Action? DeletePressed;

    /// <summary>An arrow key: one step left (-1, 0), right (1, 0), up (0, -1) or down (0, 1), rows counted from the top.</summary>
    public Action<int, int>? ArrowPressed;

    public Action? SpacePressed;

    private static readonly (Key Key, int Dx, int Dy)[] s_arrows = [(Key.Left, -1, 0), (Key.Right, 1, 0), (Key.Up, 0, -1), (Key.Down, 0, 1)];

    /// <summary>Whether the keys are the board's now; while they are, the arrows are not the focus navigator's.</summary>
    public bool TakesKeys => Enabled && !IsDestroyRequested && !Engine.Input.CapturedByOverlay && (inFront?.Invoke() ?? true);

    public override void OnFrame()
    {
        if (!TakesKeys)
        {
            return;
        }
        var input = Engine.Input;
        var typed = input.InputString;
        if (typed.Length > 0 && KeyPressed is not null)
        {
            foreach (var ch in DictionaryAlphabet.Fold(typed))
            {
                KeyPressed?.Invoke(ch);
            }
        }
        if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace))
        {
            DeletePressed?.Invoke();
        }
        foreach (var (key, dx, dy) in s_arrows)
        {
            if (input.GetKeyDown(key))
            {
                ArrowPressed?.Invoke(dx, dy);
                return;
            }
        }
        if (input.GetKeyDown(Key.Space))
        {
            SpacePressed?.Invoke();
        }
    }
}
