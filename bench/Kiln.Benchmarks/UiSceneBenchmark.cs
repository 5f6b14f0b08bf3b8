using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.UI;

namespace Kiln.Benchmarks;

/// <summary>
/// One headless frame of a screen-sized UI: 5,000 idle UI components (2,500 rows of an image and a label on a
/// canvas) and 200 animated ones that move their rectangle every frame. Without a renderer the figure is
/// the frame's own cost: the update walk, routines, scheduler, tweens and layout; the target is under 0.5 ms
/// and no allocation.
/// </summary>
[MemoryDiagnoser]
public class UiSceneBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Bobber : Component
    {
        public RectTransform Rect = null!;
        public float Phase;

        public override void OnFrame()
        {
            Phase += Engine.Time.DeltaTime;
            Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, MathF.Sin(Phase) * 20);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Draw = false });
        var canvas = UiObject.Create("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        for (var i = 0; i < 2500; i++)
        {
            var row = canvas.AddUiChild("row " + i);
            row.RectTransform().AnchoredPosition = new Vector2(i % 50 * 16, i / 50 * 12);
            row.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.4f);
            var label = row.AddUiChild("label").AddComponent<Label>();
            label.Text = "row " + i;
        }
        for (var i = 0; i < 200; i++)
        {
            var moving = canvas.AddUiChild("moving " + i);
            moving.AddComponent<Image>();
            var bobber = moving.AddComponent<Bobber>();
            bobber.Rect = moving.RectTransform();
            bobber.Phase = i * 0.1f;
        }
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "headless frame: 5,000 idle UI components, 200 animated")]
    public int Frame()
    {
        _host.Step();
        return _host.Engine.Scene.UpdatingComponentCount;
    }
}
