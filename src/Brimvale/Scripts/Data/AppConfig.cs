/*
 * Plain data holder whose public fields carry the board's theme groups and transition settings;
 * AllGroups gathers the groups of both nested sections afresh on each read, so it reflects
 * whatever the fields hold then. System.Text.Json skips fields by default, so its options must
 * include them.
 */
using System.Text.Json.Serialization;
using CorvaneLib.Themes;
using Kiln.Tweening;

namespace Brimvale.Data;

/// <summary>The authored board configuration: theme groups and transitions of board cells and word-list items.</summary>
[Serializable]
public sealed class AppConfig
{
    /// <summary>
    /// Must not be null when AllGroups is read, since that dereferences both sections; the
    /// initializer covers JSON that omits the section.
    /// </summary>
    public CellsConfig Cells = new();

    public WordListConfig WordList = new();

    /// <summary>Every theme group this configuration names, in field order.</summary>
    public IEnumerable<ThemedElement.TargetGroupProperty> AllGroups =>
    [
        Cells.placeholderGroup, Cells.baseRevealedGroup, Cells.selectedGroup, Cells.cursorGroup,
        WordList.itemValidGroup, WordList.itemInvalidGroup, WordList.itemFoundGroup,
    ];

    [Serializable]
    public sealed class CellsConfig
    {
        /// <summary>
        /// AllGroups is a handwritten list, so a group added here or in WordListConfig must be
        /// added there too.
        /// </summary>
        public ThemedElement.TargetGroupProperty placeholderGroup = new();
        public ThemedElement.TargetGroupProperty baseRevealedGroup = new();
        public ThemedElement.TargetGroupProperty selectedGroup = new();
        public ThemedElement.TargetGroupProperty cursorGroup = new();
        public bool animateSelection;
        public bool animateCursor;

        /// <summary>
        /// Read and written by enum name, such as "Linear", so reordering Ease doesn't change the
        /// meaning of stored names.
        /// </summary>
        [JsonConverter(typeof(JsonStringEnumConverter<Ease>))]
        public Ease stateTransitionEase = Ease.Linear;

        public float stateTransitionDuration;
    }

    [Serializable]
    public sealed class WordListConfig
    {
        public ThemedElement.TargetGroupProperty itemValidGroup = new();
        public ThemedElement.TargetGroupProperty itemInvalidGroup = new();
        public ThemedElement.TargetGroupProperty itemFoundGroup = new();

        [JsonConverter(typeof(JsonStringEnumConverter<Ease>))]
        public Ease itemTransitionEase = Ease.Linear;

        /// <summary>
        /// Stays 0 unless configured, unlike the ease, which starts as Linear.
        /// </summary>
        public float itemTransitionDuration;
    }
}
