using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>Gives the object's mesh filter a unit quad whose corners carry colours, by <see cref="colorMode"/>.</summary>
public sealed class GradientQuadGenerator : Component
{
    public enum ColorMode
    {
        /// <summary>Each corner its own colour.</summary>
        All = 0,

        /// <summary>A vertical gradient from the top-left colour to the bottom-left one.</summary>
        TopLeftBottomLeft = 1,

        /// <summary>A horizontal gradient from the top-left colour to the top-right one.</summary>
        TopLeftTopRight = 2,

        BottomRightSameAsTopLeft = 3,
    }

    public ColorMode colorMode = ColorMode.All;
    public Color topLeftColor = Color.White;
    public Color topRightColor = Color.White;
    public Color bottomLeftColor = Color.White;
    public Color bottomRightColor = Color.White;

    public override void OnActivated() => UpdateMesh();

    public void UpdateMesh()
    {
        var quad = MeshUtils.CreateQuad();
        quad.SetColors(GetMeshColors());
        if (GetComponent<MeshFilter>() is { } filter)
        {
            filter.SharedMesh = quad;
        }
    }

    /// <summary>Draws the four corner colours (top-left, top-right, bottom-left, bottom-right) and rebuilds.</summary>
    public void GenerateRandomColors()
    {
        topLeftColor = ColorUtils.GetRandomColor();
        topRightColor = ColorUtils.GetRandomColor();
        bottomLeftColor = ColorUtils.GetRandomColor();
        bottomRightColor = ColorUtils.GetRandomColor();
        UpdateMesh();
    }

    /// <summary>The colours in the quad's vertex order: top-right, bottom-right, top-left, bottom-left.</summary>
    public Color32[] GetMeshColors()
    {
        Color[] colours = colorMode switch
        {
            ColorMode.All => [topRightColor, bottomRightColor, topLeftColor, bottomLeftColor],
            ColorMode.TopLeftBottomLeft => [topLeftColor, bottomLeftColor, topLeftColor, bottomLeftColor],
            ColorMode.TopLeftTopRight => [topRightColor, topRightColor, topLeftColor, topLeftColor],
            ColorMode.BottomRightSameAsTopLeft => [topRightColor, topLeftColor, topLeftColor, bottomLeftColor],
            _ => throw new InvalidOperationException("Unexpected color mode: " + colorMode),
        };
        return Array.ConvertAll(colours, c => (Color32)c);
    }
}
