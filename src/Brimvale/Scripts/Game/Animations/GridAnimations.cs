using System.Numerics;
using System.Text.Json.Serialization;
using CorvaneLib.Utils;
using Kiln;
using Kiln.Tweening;

namespace Brimvale.Data;

/// <summary>
/// The authored board animations: how a placed word arrives, how erased letters leave, how a refused
/// cell shakes, how a hint shows, and how the board comes in at the start and celebrates at the end.
/// </summary>
[Serializable]
public sealed class GridAnimations
{
    public GridWordAnimation placeWordAnimation = new();
    public GridWordAnimation eraseWordAnimation = new();
    public GridInvalidCellAnimation invalidCellAnimation = new();
    public GridCellAnimation revealHintAnimation = new();
    public GridLayerAnimation[] gameStartLayerAnimations = [];
    public GridLayerAnimation.Entry[] gameStartLayerCellAnimations = [];
    public GridLayerAnimation[] gameOverLayerAnimations = [];
    public GridLayerAnimation.Entry[] gameOverLayerCellAnimations = [];
}

/// <summary>One animation of one board cell: up to five parts that run together.</summary>
[Serializable]
public sealed partial class GridCellAnimation
{
    /// <summary>Activates the cell's object when the animation starts (the board creates its cells inactive).</summary>
    public bool enableObjectOnStart;

    /// <summary>A pooled effect attached to the cell when the animation starts; may be empty.</summary>
    public string spawnTemplate = string.Empty;

    public float spawnTemplateDelay;

    public bool useLetterAnimation;
    public LetterAnimation letterAnimation = new();
    public bool useScaleAnimation;
    public ScaleAnimation scaleAnimation = new();
    public bool useColorAnimation;
    public ColorAnimation colorAnimation = new();
    public bool useColorAlphaAnimation;
    public ColorAlphaAnimation colorAlphaAnimation = new();
    public bool useLocalMoveAnimation;
    public LocalMoveAnimation localMoveAnimation = new();

    /// <summary>What every part has: its duration in seconds and its ease.</summary>
    [Serializable]
    public abstract class Part
    {
        public float duration = 0.3f;

        [JsonConverter(typeof(JsonStringEnumConverter<Ease>))]
        public Ease ease = Ease.Linear;
    }

    [Serializable]
    public sealed class LetterAnimation : Part
    {
        public bool animateFromGivenValues;
        public float scale;
        public float alpha;
    }

    [Serializable]
    public sealed class ScaleAnimation : Part
    {
        public bool animateFromGivenValues;
        public float scaleMultiplier = 1;
        public bool pingPong;
    }

    [Serializable]
    public sealed class ColorAnimation : Part
    {
        [JsonConverter(typeof(HexColorJsonConverter))]
        public Color color = Color.White;

        public bool pingPong;
    }

    [Serializable]
    public sealed class ColorAlphaAnimation : Part
    {
        public bool animateFromGivenValues;
        public float alpha;
    }

    [Serializable]
    public sealed class LocalMoveAnimation : Part
    {
        public bool animateFromGivenValues;
        public Vector2 positionOffsetRatio;
    }
}

/// <summary>The shake of a cell whose letter was refused.</summary>
[Serializable]
public sealed partial class GridInvalidCellAnimation
{
    public int shakeCount;

    [JsonConverter(typeof(JsonStringEnumConverter<Ease>))]
    public Ease shakeEase = Ease.Linear;

    public float shakeDuration;

    /// <summary>Degrees.</summary>
    public float shakeAngle;
}

/// <summary>The letters of a word, one cell animation each, started one after the other.</summary>
[Serializable]
public sealed partial class GridWordAnimation
{
    public bool enable;
    public float delayBetweenLetters;
    public GridCellAnimation cellAnimation = new();
}

/// <summary>A whole-board animation: the grid taken in layers, a named cell animation per visited cell.</summary>
[Serializable]
public sealed partial class GridLayerAnimation
{
    public string name = string.Empty;
    public bool enabled = true;

    [JsonConverter(typeof(JsonStringEnumConverter<IteratorType>))]
    public IteratorType iterator;

    [JsonConverter(typeof(JsonStringEnumConverter<Ease>))]
    public Ease ease = Ease.Linear;

    public float layerInterval = 0.1f;
    public float layerCellsInterval = 0.1f;
    public bool randomizeLayers;
    public bool reverseLayers;
    public bool ignoreEmptyCells;
    public string cellAnimationName = string.Empty;

    public enum IteratorType
    {
        HorizontalLayers = 0,
        VerticalLayers = 1,
        Ring = 2,
        Spiral = 3,
        RandomPoints = 4,
    }

    /// <summary>A named cell animation that layer animations refer to.</summary>
    [Serializable]
    public sealed class Entry
    {
        public string name = string.Empty;
        public GridCellAnimation animation = new();
    }
}
