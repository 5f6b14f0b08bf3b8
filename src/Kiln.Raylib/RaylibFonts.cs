using System.Numerics;
using RL = Raylib_cs;

namespace Kiln.Raylib;

/// <summary>
/// Loads the TTF fonts the scene asks for, each at a few sizes (text is drawn from the smallest loaded size
/// at or above the wanted one, so it stays sharp), with the glyphs of the game's six languages. Every load
/// is checked: a font without glyphs is a <see cref="FontLoadException"/>, never a native crash.
/// Must be used on the window thread.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private static readonly int[] s_sizes = [16, 24, 32, 48, 64, 96, 128];
    private static readonly int[] s_codepoints = BuildCodepoints();

    // Per Kiln font, its loaded sizes in the order of s_sizes. Keyed by an int with reference values, the
    // table shares the dictionary code the engine has compiled already instead of needing its own at start.
    private readonly Dictionary<int, RL.Font?[]> _loaded = [];
    private readonly string _defaultFontPath;

    public RaylibFonts(string defaultFontPath)
    {
        _defaultFontPath = defaultFontPath;
    }

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, typographic punctuation and the euro sign.</summary>
    public static IReadOnlyList<int> Codepoints => s_codepoints;

    /// <summary>The loaded font for a Kiln font and a pixel size, and the size it was loaded at.</summary>
    public (RL.Font Font, int BaseSize) Get(Font font, float size)
    {
        var index = s_sizes.Length - 1;
        for (var i = 0; i < s_sizes.Length; i++)
        {
            if (s_sizes[i] >= size)
            {
                index = i;
                break;
            }
        }
        if (!_loaded.TryGetValue(font.Id, out var sizes))
        {
            sizes = new RL.Font?[s_sizes.Length];
            _loaded[font.Id] = sizes;
        }
        var loaded = sizes[index] ??= Load(font.FilePath ?? _defaultFontPath, s_sizes[index]);
        return (loaded, s_sizes[index]);
    }

    public Vector2 Measure(string text, Font font, float size)
    {
        var (loaded, _) = Get(font, size);
        return RL.Raylib.MeasureTextEx(loaded, text, size, 0);
    }

    public void Dispose()
    {
        foreach (var sizes in _loaded.Values)
        {
            foreach (var font in sizes)
            {
                if (font is { } loaded)
                {
                    RL.Raylib.UnloadFont(loaded);
                }
            }
        }
        _loaded.Clear();
    }

    /// <summary>Loads and checks one font file at one size.</summary>
    public static RL.Font Load(string path, int size)
    {
        if (!File.Exists(path))
        {
            throw new FontLoadException($"Font file not found: {path}");
        }
        var font = RL.Raylib.LoadFontEx(path, size, s_codepoints, s_codepoints.Length);
        if (!RL.Raylib.IsFontValid(font) || font.GlyphCount <= 0)
        {
            throw new FontLoadException($"Font file could not be loaded (not a usable TTF?): {path}");
        }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        ReleaseGlyphImages(font);
        return font;
    }

    /// <summary>
    /// Frees the copy of every glyph's bitmap that raylib keeps in memory after building the atlas: text is drawn
    /// from the atlas texture and measured from the glyphs' advances and rectangles, never from these images (about
    /// 4 MB for the 128-pixel size). <c>UnloadFont</c> then frees the emptied images as no-ops.
    /// </summary>
    private static unsafe void ReleaseGlyphImages(RL.Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            RL.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private static int[] BuildCodepoints()
    {
        var codepoints = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            codepoints.Add(c);
        }
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            codepoints.Add(c);
        }
        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC]);
        return codepoints.ToArray();
    }
}
