using Kiln;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>A day of the daily-puzzle calendar: its number, the solved and selection marks, and its button.</summary>
public sealed class DailyPuzzleCalendarCell : Component
{
    public Label? textDayNumber;
    public Image? imageSolved;
    public Image? imageSelected;
    public Button? button;
}
