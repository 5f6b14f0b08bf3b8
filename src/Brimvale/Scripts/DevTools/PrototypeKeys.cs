using Kiln;
using Kiln.UI;

namespace Brimvale.DevTools;

/// <summary>
/// The keys of the prototype window: G generates a new grid, R lays the same puzzle out with the next round
/// mode, L gives the word list a new random gradient, Escape quits. Letters are read as typed characters, so
/// they work on any keyboard layout. Builds the grid and the list once on its first frame; a failed build is
/// logged and shown in the status line, and the window goes on.
/// </summary>
public sealed class PrototypeKeys : Component
{
    public const string Help =
        "Developer tool: prototype builders  |  G new grid   R next round mode   L random gradient list   Escape quits";

    public PrototypeBVGridBuilder? grid;
    public PrototypeBVWordListBuilder? wordList;
    public Label? status;

    public override void OnFirstFrame()
    {
        if (Try(() => grid?.BuildGrid()))
        {
            ShowStatus();
        }
        Try(() => wordList?.BuildList());
    }

    public override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Engine.RequestQuit();
            return;
        }
        foreach (var typed in Input.InputString)
        {
            switch (char.ToLowerInvariant(typed))
            {
                case 'g':
                    if (Try(() => grid?.BuildGrid()))
                    {
                        ShowStatus();
                    }
                    break;
                case 'r':
                    if (grid is not null)
                    {
                        grid.roundMode = NextRoundMode(grid.roundMode);
                        if (Try(grid.Puzzle is null ? grid.BuildGrid : grid.RebuildCells))
                        {
                            ShowStatus();
                        }
                    }
                    break;
                case 'l':
                    Try(() => wordList?.BuildWithRandomGradient());
                    break;
            }
        }
    }

    /// <summary>The round modes in their order, back to the first after the last.</summary>
    public static PrototypeBVGridBuilder.RoundMode NextRoundMode(PrototypeBVGridBuilder.RoundMode mode)
    {
        var modes = Enum.GetValues<PrototypeBVGridBuilder.RoundMode>();
        var index = Array.IndexOf(modes, mode);
        return modes[(index + 1) % modes.Length];
    }

    private void ShowStatus()
    {
        if (status is null || grid is null)
        {
            return;
        }
        var puzzle = grid.Puzzle is { } p && grid.LastSeed is { } seed
            ? $"seed {seed.Seed} (entry {seed.Entry}), {p.Width}x{p.Height}, {p.Words.Count} words"
            : "no puzzle";
        status.Text = $"Round mode: {grid.roundMode}   Puzzle: {puzzle}";
    }

    private bool Try(Action build)
    {
        try
        {
            build();
            return true;
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            if (status is not null)
            {
                status.Text = "Build failed: " + e.Message;
            }
            return false;
        }
    }
}
