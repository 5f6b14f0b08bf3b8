using System.Numerics;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace Brimvale.DevTools;

/// <summary>
/// Lays out a list of words under this UI object as labels whose backgrounds run along a colour gradient: a tool
/// for trying the word list's look, not part of any screen. The word template is a UI object with an
/// <see cref="Image"/> and a child "Text" with a <see cref="Label"/>.
/// </summary>
public sealed class PrototypeBVWordListBuilder : Component
{
    public const string DefaultWords =
        "LOREM IPSUM DOLOR SIT AMET CONSECTETUR ADIPISCING ELIT SED DO EIUSMOD TEMPOR INCIDIDUNT UT LABORE";

    public const string TextChildName = "Text";

    /// <summary>The words, separated by single blanks (each blank separates, so two in a row make an empty word).</summary>
    public string words = DefaultWords;

    public Gradient bgGradient = new();

    public RectTransform? wordTemplate;

    /// <summary>
    /// Replaces the children with one label per word, word i of n coloured at i / (n - 1) of the gradient (a
    /// single word at its start), and rebuilds this object's layout at once.
    /// </summary>
    public void BuildList()
    {
        var template = wordTemplate ?? throw new InvalidOperationException($"{Name}: no word template");
        if (template.GetComponent<Image>() is null || template.SceneObject.FindChild(TextChildName)?.GetComponent<Label>() is null)
        {
            throw new InvalidOperationException($"{Name}: the word template needs an image and a child \"{TextChildName}\" with a label");
        }

        // A template placed under the builder is kept: it is what the next build clones.
        foreach (var child in SceneObject.Children.ToArray())
        {
            if (child != template.SceneObject)
            {
                child.DestroyImmediate();
            }
        }

        var list = (words ?? string.Empty).Split(' ');
        for (var i = 0; i < list.Length; i++)
        {
            var word = list[i];
            var item = SceneObject.Instantiate(template.SceneObject, SceneObject);
            item.Transform.LocalScale = Vector3.One;
            item.RectTransform().AnchoredPosition = Vector2.Zero;
            item.Name = word;
            item.GetComponent<Image>()!.Color = bgGradient.Evaluate(list.Length > 1 ? i / (float)(list.Length - 1) : 0);
            item.FindChild(TextChildName)!.GetComponent<Label>()!.Text = word;
            item.SetActive(true);
        }

        if (Transform is RectTransform rect)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
    }

    /// <summary>Gives the gradient two random opaque colours, at its start and its end, then builds the list.</summary>
    public void BuildWithRandomGradient()
    {
        var start = ColorUtils.GetRandomColor();
        var end = ColorUtils.GetRandomColor();
        bgGradient.SetKeys([new GradientColorKey(start, 0), new GradientColorKey(end, 1)], bgGradient.AlphaKeys);
        BuildList();
    }
}
