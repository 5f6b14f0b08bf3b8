using CorvaneLib.Utils;
using Kiln;
using Kiln.Tweening;

namespace Brimvale.Game;

/// <summary>
/// The full-screen backdrop behind the board: a quad whose top and bottom vertex colours make a vertical
/// gradient, faded to the colours of the pack being played.
/// </summary>
public sealed class GameBackground : Component
{
    public Color initialTopColor = Color.White;
    public Color initialBottomColor = Color.White;
    public float transitionDuration = 0.3f;

    private readonly Color32[] _colors = new Color32[4];
    private Tween? _currentTween;
    private Mesh? _mesh;

    /// <summary>The colours shown now: top, bottom.</summary>
    public (Color32 Top, Color32 Bottom) CurrentColors => (_colors[0], _colors[1]);

    public bool IsTransitioning => _currentTween is { IsActive: true };

    /// <summary>One channel of the blend: the integer part of from + (to - from) x v, v clamped to [0, 1].</summary>
    public static byte BlendChannel(byte from, byte to, float v) => (byte)(int)(from + (to - from) * Math.Clamp(v, 0, 1));

    public static Color32 Blend(Color32 from, Color32 to, float v) =>
        new(BlendChannel(from.R, to.R, v), BlendChannel(from.G, to.G, v), BlendChannel(from.B, to.B, v), BlendChannel(from.A, to.A, v));

    public override void OnFirstFrame() => ApplyColors(initialTopColor, initialBottomColor);

    public override void OnTeardown()
    {
        _currentTween?.Kill(false);
        _currentTween = null;
    }

    public void TransitionToColor(Color32 topColor, Color32 bottomColor, bool animated)
    {
        _currentTween?.Kill(false);
        _currentTween = null;
        if (!animated)
        {
            ApplyColors(topColor, bottomColor);
            return;
        }
        var fromTop = _colors[0];
        var fromBottom = _colors[1];
        Tween? tween = null;
        tween = Tweens.Value(0, 1, transitionDuration, v => ApplyColors(Blend(fromTop, topColor, v), Blend(fromBottom, bottomColor, v)))
            .SetTarget(this)
            .WithOnKill(() =>
            {
                if (ReferenceEquals(_currentTween, tween))
                {
                    _currentTween = null;
                }
            });
        _currentTween = tween;
    }

    private void ApplyColors(Color32 top, Color32 bottom)
    {
        _colors[0] = top;
        _colors[2] = top;
        _colors[1] = bottom;
        _colors[3] = bottom;
        var mesh = EnsureMesh();
        mesh?.SetColors(_colors);
    }

    private Mesh? EnsureMesh()
    {
        if (_mesh is null && GetComponent<MeshFilter>() is { } filter)
        {
            _mesh = MeshUtils.CreateQuad();
            filter.SharedMesh = _mesh;
        }
        return _mesh;
    }
}
