using System.Numerics;
using Brimvale.Game;
using Brimvale.Logic;
using Kiln;
using Kiln.Testing;

namespace Brimvale.Tests.Board;

/// <summary>The board scene of the game screen on a headless engine over the shipped assets, showing a generated puzzle.</summary>
internal sealed class BoardFixture : IDisposable
{
    public BoardFixture(int width = 540, int height = 960, string sku = "level_1", int seedNumber = 0)
    {
        Game = new GameHost();
        Host.Engine.Screen.SetSize(width, height);
        Parts = BoardSceneBuilder.Build(Game.Engine);
        Puzzle = Puzzles.Generate(sku, seedNumber);
        Game.Step();
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public BoardSceneBuilder.Parts Parts { get; }

    public SceneBVGrid Grid => Parts.Grid;

    public BVPuzzle Puzzle { get; }

    public int DisplayedCount { get; private set; }

    /// <summary>Shows the puzzle and its word list; the board's callback counts into <see cref="DisplayedCount"/>.</summary>
    public void Show(BVPuzzle? puzzle = null, Action? callback = null)
    {
        var shown = puzzle ?? Puzzle;
        Grid.SceneObject.SetActive(true);
        Parts.WordList.DisplayWordList(shown.WordList);
        Grid.ShowPuzzle(shown, callback ?? (() => DisplayedCount++));
    }

    /// <summary>Shows the puzzle and runs frames until the start animation has ended.</summary>
    public void ShowAndSettle()
    {
        Show();
        Settle();
    }

    public void Settle()
    {
        var before = DisplayedCount;
        Host.StepUntil(() => DisplayedCount > before && Grid.WholeGridTween is null, 5000);
        Host.Step();
    }

    /// <summary>The window pixel (origin bottom-left) at the middle of a scene cell.</summary>
    public Vector2 ScreenPointOf(SceneBVCell cell)
    {
        var world = cell.Transform.Position;
        var screen = Parts.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public void Click(Vector2 screenPoint) => Host.Click(screenPoint);

    public void Dispose() => Game.Dispose();
}
