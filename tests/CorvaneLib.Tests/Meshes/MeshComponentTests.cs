/*
 * Checks the components that build, colour, scale or move meshes, along with the timed destroyer
 * and the template preloader. A test puts components on scene objects, sets their properties and
 * then reads the resulting mesh or transform, either at once or after stepping the shared host by
 * whole frames. Where no step comes between a change and its assertion, the component has to react
 * immediately. Expected positions are worked out from size, fill amount, camera height or elapsed
 * time.
 */
using System.Numerics;
using CorvaneLib.KilnComponents;
using CorvaneLib.Utils;
using Kiln;
using Kiln.Tweening;

namespace CorvaneLib.Tests.Meshes;

public sealed class MeshComponentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the clock, scene and logs
    /// start fresh and Dispose ends them after the case.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes the expected points as x, y, x, y and so on. The length is compared first so that the
    /// loop cannot run past either array; the tolerance absorbs float rounding.
    /// </summary>
    private static void AssertPoints(float[] expected, IEnumerable<Vector2> actual)
    {
        var flat = actual.SelectMany(p => new[] { p.X, p.Y }).ToArray();
        Assert.Equal(expected.Length, flat.Length);
        for (var i = 0; i < flat.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - flat[i]) < 1e-4f, $"coordinate {i}: expected {expected[i]}, got {flat[i]} in [{string.Join(", ", flat)}]");
        }
    }

    /// <summary>
    /// Returns a gauge with its settings applied. Callers read the mesh without stepping the host,
    /// so the property setters have to bring it up to date by themselves.
    /// </summary>
    private static QuadCutoff Cutoff(QuadCutoff.FillMethod method, float amount, int origin, bool clockwise, float size)
    {
        var quad = new SceneObject("gauge");
        quad.AddComponent<MeshFilter>();
        var cutoff = quad.AddComponent<QuadCutoff>();
        cutoff.fillMethod = method;
        cutoff.fillOrigin = origin;
        cutoff.fillClockwise = clockwise;
        cutoff.size = size;
        cutoff.fillAmount = amount;
        return cutoff;
    }

    /// <summary>
    /// Corners run lower left, upper left, upper right, lower right. With size 2 the square spans
    /// -1 to 1, so a horizontal fill of 0.3 is 0.6 wide: from origin 0 it ends at -0.4, from origin
    /// 1 it starts at 0.4. An amount of 0.0005 leaves no mesh at all.
    /// </summary>
    [Theory]
    [InlineData(QuadCutoff.FillMethod.Horizontal, 0.0005f, 0, false, 1, new float[0])]
    [InlineData(QuadCutoff.FillMethod.Radial360, 0.0005f, 0, false, 1, new float[0])]
    [InlineData(QuadCutoff.FillMethod.Radial90, 1f, 2, true, 1, new[] { -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f, 0.5f, -0.5f })]
    [InlineData(QuadCutoff.FillMethod.Radial180, 1f, 1, false, 1, new[] { -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f, 0.5f, -0.5f })]
    [InlineData(QuadCutoff.FillMethod.Horizontal, 0.3f, 1, false, 2, new[] { 0.4f, -1, 0.4f, 1, 1, 1, 1, -1 })]
    [InlineData(QuadCutoff.FillMethod.Horizontal, 0.3f, 0, false, 2, new[] { -1, -1, -1, 1, -0.4f, 1, -0.4f, -1 })]
    [InlineData(QuadCutoff.FillMethod.Vertical, 0.25f, 0, false, 1, new[] { -0.5f, -0.5f, -0.5f, -0.25f, 0.5f, -0.25f, 0.5f, -0.5f })]
    [InlineData(QuadCutoff.FillMethod.Vertical, 0.25f, 1, false, 1, new[] { -0.5f, 0.25f, -0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.25f })]
    // A quarter of a full sweep is exactly one whole quadrant.
    [InlineData(QuadCutoff.FillMethod.Radial360, 0.25f, 0, true, 1, new[] { -0.5f, -0.5f, -0.5f, 0, 0, 0, 0, -0.5f })]
    // Half of a half sweep from the left: the left half whole.
    [InlineData(QuadCutoff.FillMethod.Radial180, 0.5f, 0, true, 1, new[] { -0.5f, -0.5f, -0.5f, 0.5f, 0, 0.5f, 0, -0.5f })]
    // Half of a quarter sweep from the lower-left corner: the triangle below the diagonal.
    [InlineData(QuadCutoff.FillMethod.Radial90, 0.5f, 0, false, 1, new[] { -0.5f, -0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, -0.5f })]
    public void ACutOffQuadKeepsTheFilledPartOfTheSquare(QuadCutoff.FillMethod method, float amount, int origin, bool clockwise,
        float size, float[] positions)
    {
        var cutoff = Cutoff(method, amount, origin, clockwise, size);
        var mesh = cutoff.GetComponent<MeshFilter>()!.SharedMesh!;

        Assert.Same(cutoff.Mesh, mesh);
        AssertPoints(positions, mesh.Vertices.ToArray().Select(v => new Vector2(v.X, v.Y)));
        // Eight numbers are one quad, which takes six indices; no numbers give zero. The
        // triangular case repeats a corner, so it still counts as a full quad.
        Assert.Equal(positions.Length / 8 * 6, mesh.Triangles.Length);
    }

    [Fact]
    public void CutTextureCoordinatesColoursAndTrianglesFollowTheKeptPart()
    {
        var cutoff = Cutoff(QuadCutoff.FillMethod.Horizontal, 0.3f, 1, false, 2);
        cutoff.vertexColor = Color.Red;
        var mesh = cutoff.Mesh!;

        // The kept part starts at x = 0.4 on a square from -1 to 1, so u starts at (0.4 + 1) / 2 =
        // 0.7: the texture is cut off, not squeezed into the smaller area.
        AssertPoints([0.7f, 0, 0.7f, 1, 1, 1, 1, 0], mesh.Uv.ToArray());
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new Color32(255, 0, 0), c));
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Triangles.ToArray());

        cutoff.fillAmount = 7;
        Assert.Equal(1, cutoff.fillAmount);
        // The amount 7 was clamped to 1, giving the whole square. The mesh variable was fetched
        // before the change, so the rebuild must write into the same Mesh object.
        AssertPoints([-1, -1, -1, 1, 1, 1, 1, -1], mesh.Vertices.ToArray().Select(v => new Vector2(v.X, v.Y)));
    }

    [Fact]
    public void RadialSweepsGrowQuadrantByQuadrantInTheirDirection()
    {
        // Three eighths clockwise from origin 0: the first quadrant whole and half of the next.
        var cutoff = Cutoff(QuadCutoff.FillMethod.Radial360, 0.375f, 0, true, 1);
        // Each quadrant touched contributes four vertices of its own; 0.375 of four quadrants is
        // 1.5, hence two groups.
        var quads = cutoff.Mesh!.Vertices.ToArray().Chunk(4).ToList();
        Assert.Equal(2, quads.Count);
        AssertPoints([-0.5f, -0.5f, -0.5f, 0, 0, 0, 0, -0.5f], quads[0].Select(v => new Vector2(v.X, v.Y)));
        // Only the quadrant is checked here, not the exact shape of the half-filled piece.
        Assert.All(quads[1], v => Assert.True(v.X <= 0.0001f && v.Y >= -0.0001f, $"{v} lies in the upper-left quadrant"));
    }

    [Fact]
    public void ANineSlicedFrameHasEightBorderCellsAroundASeparateFill()
    {
        // The vertices form a 4 by 4 grid numbered row by row from the lower left, so index 5 is
        // the inner lower-left corner, 6 its right neighbour and 15 the outer upper-right corner.
        // Eight cells of six indices make 48.
        var border = NineSlicedQuadOptimized.CreateBorderMesh(0.1f, 1, 1, 0.1f);
        Assert.Equal(16, border.VertexCount);
        Assert.Equal(48, border.Triangles.Length);
        Assert.Equal(new Vector3(-0.4f, -0.4f, 0), border.Vertices[5]);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), border.Vertices[15]);
        Assert.Equal(new Vector2(0.9f, 0.1f), border.Uv[6]);
        // Vertices 5, 6 and 10 would be half of the middle cell, which belongs to the fill.
        // Sorting each triangle makes the check independent of winding and starting corner.
        Assert.DoesNotContain(border.Triangles.ToArray().Chunk(3), t => t.Order().SequenceEqual(new[] { 5, 6, 10 }));

        var fill = NineSlicedQuadOptimized.CreateFillMesh(0.1f, 1, 1, 0.1f);
        AssertPoints([-0.4f, -0.4f, 0.4f, -0.4f, -0.4f, 0.4f, 0.4f, 0.4f], fill.Vertices.ToArray().Select(v => new Vector2(v.X, v.Y)));
        Assert.Equal([0, 2, 3, 0, 3, 1], fill.Triangles.ToArray());

        var frame = new SceneObject("frame").AddComponent<NineSlicedQuadOptimized>();
        var borders = new SceneObject("borders");
        borders.AddComponent<MeshFilter>();
        frame.quadBorders = borders.AddComponent<MeshRenderer>();
        var inner = new SceneObject("fill");
        inner.AddComponent<MeshFilter>();
        frame.quadFill = inner.AddComponent<MeshRenderer>();
        _host.Step();
        Assert.Equal(new Vector3(-0.4f, -0.4f, 0), inner.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[0]);

        frame.Width = 3;
        // Width 3 puts the right edge at 1.5, and this holds without another step. The fill's
        // corner is still at -0.4 at this point.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), borders.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[15]);
        Assert.Equal(new Vector3(-0.4f, -0.4f, 0), inner.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[0]);
    }

    /// <summary>
    /// Colours are listed in the quad's vertex order: top right, bottom right, top left, bottom
    /// left. TopLeftBottomLeft repeats the left colours on the right, giving a vertical gradient;
    /// TopLeftTopRight gives each side one colour, a horizontal one.
    /// </summary>
    [Theory]
    [InlineData(GradientQuadGenerator.ColorMode.All, "TR BR TL BL")]
    [InlineData(GradientQuadGenerator.ColorMode.TopLeftBottomLeft, "TL BL TL BL")]
    [InlineData(GradientQuadGenerator.ColorMode.TopLeftTopRight, "TR TR TL TL")]
    [InlineData(GradientQuadGenerator.ColorMode.BottomRightSameAsTopLeft, "TR TL TL BL")]
    public void AGradientQuadColoursItsCornersByMode(GradientQuadGenerator.ColorMode mode, string corners)
    {
        var quad = new SceneObject("quad");
        var filter = quad.AddComponent<MeshFilter>();
        // The object stays inactive until mode and colours are set, so the mesh built on
        // activation already has them; no frame is stepped before it is read.
        quad.SetActive(false);
        var generator = quad.AddComponent<GradientQuadGenerator>();
        generator.colorMode = mode;
        var named = new Dictionary<string, Color>
        {
            ["TL"] = new(1, 0, 0), ["TR"] = new(0, 1, 0), ["BL"] = new(0, 0, 1), ["BR"] = new(1, 1, 0),
        };
        (generator.topLeftColor, generator.topRightColor, generator.bottomLeftColor, generator.bottomRightColor) =
            (named["TL"], named["TR"], named["BL"], named["BR"]);
        quad.SetActive(true);

        var expected = corners.Split(' ').Select(name => (Color32)named[name]).ToArray();
        Assert.Equal(expected, filter.SharedMesh!.Colors.ToArray());
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), filter.SharedMesh.Vertices[0]);

        // The cast makes a value outside the enum. Assigning it must not throw, since only the
        // call to GetMeshColors is wrapped in Assert.Throws.
        generator.colorMode = (GradientQuadGenerator.ColorMode)9;
        Assert.Equal("Unexpected color mode: 9", Assert.Throws<InvalidOperationException>(generator.GetMeshColors).Message);
    }

    [Fact]
    public void AVertexColouredMeshTintsEveryVertexBeforeTheFirstFrameAndOnEachChange()
    {
        var quad = new SceneObject("quad");
        quad.AddComponent<MeshFilter>().SharedMesh = MeshUtils.CreateQuad();
        var tint = quad.AddComponent<VertexColoredMesh>();
        _host.Step();
        // No colour has been assigned yet, so this is the default tint, black, replacing whatever
        // colours the quad had.
        Assert.All(quad.GetComponent<MeshFilter>()!.SharedMesh!.Colors.ToArray(), c => Assert.Equal(new Color32(0, 0, 0), c));

        tint.vertexColor = Color.Green;
        // All four vertices must be green right after the assignment, with no frame in between.
        Assert.Equal(4, quad.GetComponent<MeshFilter>()!.SharedMesh!.Colors.ToArray().Count(c => c == new Color32(0, 255, 0)));
    }

    [Fact]
    public void QuadsSizedInDipsAndToTheCameraFollowScreenSizeChangesAndSurviveAMinimisedWindow()
    {
        new SceneObject("observer").AddComponent<ScreenSizeObserver>();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;
        var dipQuad = new SceneObject("dip").AddComponent<QuadFixedDipSize>();
        dipQuad.targetCamera = camera;
        var fitQuad = new SceneObject("fit").AddComponent<ScaleToFitCamera>();
        fitQuad.targetCamera = camera;
        _host.Step();

        // 100 DIP at 160 DPI are 100 of the 600 pixels that 10 world units span.
        Assert.Equal(100 * 10 / 600f, dipQuad.Transform.LocalScale.X, 4);
        // An orthographic size of 5 is half the visible height, so the view is 10 units high and,
        // at 800 by 600 pixels, 10 * 800 / 600 wide.
        Assert.Equal(10 * 800 / 600f, fitQuad.Transform.LocalScale.X, 4);
        Assert.Equal(10, fitQuad.Transform.LocalScale.Y);

        // A zero height would make the scale formulas divide by zero and give infinity or NaN, so
        // the quads must skip this size; the DIP quad is shown to keep its last scale.
        _host.Engine.Screen.SetSize(0, 0);
        _host.Step();
        Assert.True(float.IsFinite(dipQuad.Transform.LocalScale.X) && float.IsFinite(fitQuad.Transform.LocalScale.X));
        Assert.Equal(100 * 10 / 600f, dipQuad.Transform.LocalScale.X, 4);

        _host.Engine.Screen.SetSize(300, 400);
        _host.Step();
        // The height is now 400 pixels, so 100 DIP span 2.5 units and the view is 7.5 units wide.
        Assert.Equal(100 * 10 / 400f, dipQuad.Transform.LocalScale.Y, 4);
        Assert.Equal(10 * 300 / 400f, fitQuad.Transform.LocalScale.X, 4);

        // Without a target camera the component must warn and not fail when the frame runs.
        new SceneObject("lost").AddComponent<ScaleToFitCamera>();
        _host.Step();
        Assert.Contains("No target camera set", _host.Messages(LogType.Warning));
    }

    /// <summary>
    /// Forward, a cycle is 1 second of movement and 0.5 of rest, so 1.6 is 0.1 into the second
    /// round. In reverse mode the rest comes first, the way out lasts from 0.5 to 1.5 and the
    /// return starts at once: at 2.25 it has run 0.75, leaving 10 - 7.5 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 5)]
    [InlineData(false, 1.2f, 10)] // resting at the end
    [InlineData(false, 1.6f, 1)] // jumped back and moving again
    [InlineData(true, 0.25f, 0)] // resting at the start
    [InlineData(true, 1.0f, 5)]
    [InlineData(true, 1.5f, 10)]
    [InlineData(true, 2.25f, 2.5f)] // on the way back
    public void ALoopMoverMovesRestsAndComesBack(bool reverse, float time, float expectedX)
    {
        var mover = new SceneObject("mover").AddComponent<LoopMoveObject>();
        mover.ease = Ease.Linear;
        mover.duration = 1;
        mover.delayBetweenIterations = 0.5f;
        mover.initialPosition = new Vector3(1, 2, 0);
        mover.moveBy = new Vector3(10, 0, 0);
        mover.moveInReverse = reverse;

        var position = mover.PositionAt(time);

        // expectedX is the offset from the initial x of 1; y has no movement and must stay exactly
        // 2.
        Assert.Equal(1 + expectedX, position.X, 4);
        Assert.Equal(2, position.Y);
    }

    [Fact]
    public void ALoopMoverFollowsTheScaledClockEveryFrame()
    {
        _host.Host.FrameStep = 0.25;
        var mover = new SceneObject("mover").AddComponent<LoopMoveObject>();
        mover.duration = 1;
        mover.moveBy = new Vector3(8, 0, 0);
        _host.Step(3);

        // The first frame is at time 0, so three steps of 0.25 reach 0.5. That is half of the 1
        // second move, and half of 8 is 4.
        Assert.Equal(0.5f, _host.Engine.Time.TimeSinceStart);
        Assert.Equal(4, mover.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void ASelfDestroyingObjectGoesOnceItsTimeHasPassed()
    {
        _host.Host.FrameStep = 0.25;
        var doomed = new SceneObject("doomed");
        doomed.AddComponent<AutoDestroyAfterTime>().destroyAfterSeconds = 0.5f;

        // Two steps reach only 0.25 seconds because the first frame is at 0; the third reaches
        // 0.5, and that alone is enough for destruction.
        _host.Step(2);
        Assert.False(doomed.IsDestroyed);
        _host.Step();
        Assert.True(doomed.IsDestroyed);
        // One more frame shows that nothing still tries to update the destroyed object.
        _host.Step();
        Assert.Empty(_host.Exceptions);
    }

    [Fact]
    public void ThePreloaderMakesAndDestroysOneInstanceOfEachTemplateAndReportsUnknownOnes()
    {
        var created = new Counter();
        var template = new SceneObject("effect");
        template.AddComponent<CountingComponent>().Created = created;
        _host.Engine.Resources.Templates.Register("Effects/Burst", template);
        // Counted after the template was made and before the preloader, so the one extra root
        // expected later is the preloader itself and its instances must be gone.
        var rootsBefore = _host.Engine.Scene.Roots.Count;

        var preloader = new SceneObject("preloader");
        // Kept inactive while the list is assigned, so that activation finds the complete list.
        preloader.SetActive(false);
        preloader.AddComponent<AssetPreloader>().preloadTemplates = ["Effects/Burst", "Effects/Missing", "Effects/Burst"];
        preloader.SetActive(true);
        _host.Step();

        // The unknown path stands between two listings of Effects/Burst, so a count of 2 also
        // shows that a failed entry does not stop the ones after it.
        Assert.Equal(2, created.Value);
        Assert.Equal(rootsBefore + 1, _host.Engine.Scene.Roots.Count);
        Assert.Contains(_host.Messages(LogType.Error), m => m.Contains("'Effects/Missing'"));
    }

    /// <summary>
    /// A class and not a plain int, so that components holding the same reference add to one total
    /// the test can read.
    /// </summary>
    private sealed class Counter
    {
        public int Value;
    }

    private sealed class CountingComponent : Component
    {
        public Counter? Created;

        public override void OnCreate()
        {
            // OnCreate may run before Created has been assigned, as AddComponent returns the
            // component only afterwards; such a creation is not counted.
            if (Created is not null)
            {
                Created.Value++;
            }
        }
    }
}
