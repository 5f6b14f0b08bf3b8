using BenchmarkDotNet.Attributes;
using Brimvale.Data;
using Brimvale.Game;
using Brimvale.Logic;
using Kiln;
using Kiln.Tweening;

namespace Brimvale.Benchmarks;

/// <summary>
/// One headless frame of the game screen's board: a 12 x 12 puzzle without blocks (144 scene cells with their
/// letters) under a layer animation that never stops (the shipped ring of "bounce" cell animations, looped),
/// the word list on its canvas, drawn into a renderer that discards the calls.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmark
{
    private HeadlessHost _host = null!;
    private NullRenderer _renderer = null!;
    private Tween _layerTween = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            ScreenWidth = 540,
            ScreenHeight = 960,
            Draw = false,
        });
        _renderer = new NullRenderer();
        _host.Engine.Renderer = _renderer;
        var parts = BoardSceneBuilder.Build(_host.Engine);
        _host.Step();
        var puzzle = FullPuzzle();
        parts.Grid.SceneObject.SetActive(true);
        parts.WordList.DisplayWordList(puzzle.WordList);
        var shown = false;
        parts.Grid.ShowPuzzle(puzzle, () => shown = true);
        _host.StepUntil(() => shown, 10_000);
        if (parts.Grid.AllCells.Count != 144)
        {
            throw new InvalidOperationException($"Expected 144 cells, got {parts.Grid.AllCells.Count}");
        }
        var animations = AppResources.GridAnimations!;
        var ring = new GridLayerAnimation
        {
            iterator = GridLayerAnimation.IteratorType.Ring,
            layerInterval = 0.08f,
            layerCellsInterval = 0,
            cellAnimationName = "bounce",
        };
        _layerTween = ring.MakeTween(parts.Grid.Grid!, animations.gameOverLayerCellAnimations).SetLoops(-1);
        _layerTween.Play();
        _host.Step(2);
        // Draws are batched by texture, so a board is a few dozen calls, never none.
        if (_renderer.Calls == 0 || parts.Grid.AllCells.Any(c => !c.SceneObject.ActiveInHierarchy))
        {
            throw new InvalidOperationException("The board is not drawn");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (!_layerTween.IsPlaying)
        {
            throw new InvalidOperationException("The layer animation stopped during the run");
        }
        _host.Dispose();
    }

    [Benchmark(Description = "headless board frame: 144 cells under a running layer animation")]
    public int Frame()
    {
        _host.Step();
        return _renderer.Calls;
    }

    /// <summary>Twelve rows of twelve letters: every row and column a slot, the letters drawn so that no two slots spell alike.</summary>
    private static BVPuzzle FullPuzzle()
    {
        var letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ".ToCharArray();
        var random = new Random(20261226);
        while (true)
        {
            var puzzle = new BVPuzzle(12, 12, letters);
            for (var x = 0; x < 12; x++)
            {
                for (var y = 0; y < 12; y++)
                {
                    puzzle.GetCell(x, y).SolutionLetterIndex = random.Next(letters.Length);
                }
            }
            try
            {
                puzzle.Initialize();
                return puzzle;
            }
            catch (ArgumentException)
            {
                // Two slots spelled alike: draw again.
            }
        }
    }
}
