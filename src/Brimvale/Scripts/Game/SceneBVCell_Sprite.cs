using System.Numerics;
using Kiln;

namespace Brimvale.Game;

/// <summary>A board cell whose tile is a sprite: its colour is the sprite renderer's tint.</summary>
public sealed class SceneBVCell_Sprite : SceneBVCell
{
    private SpriteRenderer? _spriteRenderer;

    private SpriteRenderer Renderer => _spriteRenderer ??= GetComponent<SpriteRenderer>() ??
        throw new InvalidOperationException($"{Name}: a sprite cell needs a sprite renderer");

    public override Color Color
    {
        get => Renderer.Color;
        set => Renderer.Color = value;
    }

    /// <summary>The size of the sprite's bounds.</summary>
    public override Vector2 Dimensions => Renderer.Size;
}
