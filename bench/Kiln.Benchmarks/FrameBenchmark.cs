using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kiln.Benchmarks;

/// <summary>
/// One headless frame of a busy scene: 1,000 live components with a per-frame update, and 300 quads each
/// with a letter, drawn by a camera into a renderer that discards the calls (so the figure is Kiln's own
/// cost: lifecycle walk, routines, draw collection, sorting and batching).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;
    private NullRenderer _renderer = null!;

    private sealed class Spinner : Component
    {
        public float Angle;

        public override void OnFrame() => Angle += Engine.Time.DeltaTime * 90;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Draw = false });
        _renderer = new NullRenderer();
        _host.Engine.Renderer = _renderer;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 300;
        for (var i = 0; i < 1000; i++)
        {
            new SceneObject("spinner " + i).AddComponent<Spinner>();
        }
        for (var i = 0; i < 300; i++)
        {
            var quad = new SceneObject("quad " + i);
            quad.Transform.LocalPosition = new Vector3(i % 20 * 36 - 360, i / 20 * 36 - 270, 0);
            var shape = quad.AddComponent<ShapeRenderer>();
            shape.Size = new Vector2(32, 32);
            shape.CornerRadius = 4;
            var letter = quad.AddComponent<TextRenderer>();
            letter.Text = ((char)('A' + i % 26)).ToString();
            letter.FontSize = 24;
            letter.SortingOrder = 1;
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "headless frame: 1,000 components, 300 quads with text")]
    public int Frame()
    {
        _host.Step();
        return _renderer.Calls;
    }
}
