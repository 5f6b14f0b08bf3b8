/*
 * Turns the commands of a frame file into closures that issue raylib and rlgl calls, so loading
 * and most arithmetic happen once and a replay mainly draws. The ReplayFrame constructor prepares
 * the commands in file order and takes fonts and textures from a FrameResources that several
 * frames can share. The window must be open before a frame is built, and the resources must
 * outlast the replays and be disposed before the window closes, because they live in its graphics
 * context.
 */
using Raylib_cs;

namespace RaylibFloor;

/// <summary>The fonts (one per file and base size, with the glyphs the game loads) and textures of the frames, loaded once.</summary>
internal sealed class FrameResources : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(string Path, int Size), Font> _fonts = [];
    private readonly Dictionary<string, Texture2D> _textures = [];

    public Font Font(string path, int size)
    {
        if (!_fonts.TryGetValue((path, size), out var font))
        {
            font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[(path, size)] = font;
        }
        return font;
    }

    public uint Texture(string? path, bool point)
    {
        // A mesh without a texture gets rlgl's default white one, so its vertex colours come out
        // unchanged.
        if (path is null)
        {
            return Rlgl.GetTextureIdDefault();
        }
        if (!_textures.TryGetValue(path, out var texture))
        {
            var image = Raylib.LoadImage(path);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, point ? TextureFilter.Point : TextureFilter.Bilinear);
            _textures[path] = texture;
        }
        return texture.Id;
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        // Emptying the tables makes a second Dispose harmless; the program calls it before closing
        // the window, and its using declaration calls it again on exit.
        _fonts.Clear();
        _textures.Clear();
    }

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, typographic punctuation and the euro sign, as the game loads.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC]);
        return [.. list];
    }
}

/// <summary>A recorded frame ready to draw: its fonts and textures loaded, drawn with raylib's calls as the game's window host makes them.</summary>
internal sealed class ReplayFrame : IDisposable
{
    private readonly Action[] _steps;
    private bool _clipping;

    public ReplayFrame(FrameFile file, FrameResources resources)
    {
        // The array is filled here and not lazily, so each font and texture is loaded before the
        // first Replay.
        _steps = [.. file.Commands.Select(command => Prepare(command, resources))];
    }

    public void Replay()
    {
        foreach (var step in _steps)
        {
            step();
        }
        // A recording may end with its clip still open; closing it here keeps it from cutting off
        // the next replay's clear and drawing.
        EndClip();
    }

    public void Dispose() => EndClip();

    private Action Prepare(FrameCommand command, FrameResources resources)
    {
        switch (command)
        {
            case BeginCommand begin:
            {
                var color = ToColor(begin.Color);
                return () =>
                {
                    Raylib.ClearBackground(color);
                    Rlgl.DisableBackfaceCulling();
                };
            }
            case RectangleCommand rect:
            {
                var area = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
                var color = ToColor(rect.Color);
                return () => Raylib.DrawRectangleRec(area, color);
            }
            case RoundedRectangleCommand rounded:
            {
                var area = new Rectangle(rounded.X, rounded.Y, rounded.Width, rounded.Height);
                var shorter = Math.Min(rounded.Width, rounded.Height);
                // Raylib takes roundness as a fraction of half the shorter side: radius 6 on a 42
                // by 60 box gives 12 / 42, about 0.29. Larger radii stop at 1, and an empty box
                // gets 0 instead of a division by zero.
                var roundness = shorter > 0 ? Math.Clamp(2 * rounded.Radius / shorter, 0, 1) : 0;
                var color = ToColor(rounded.Color);
                return () => Raylib.DrawRectangleRounded(area, roundness, 0, color);
            }
            case ClipCommand clip:
            {
                // Edges round outwards so that no partly covered pixel is lost: x 10.4 with width
                // 20.2 runs from 10 to 31, a width of 21.
                var left = (int)MathF.Floor(clip.X);
                var top = (int)MathF.Floor(clip.Y);
                var right = (int)MathF.Ceiling(clip.X + clip.Width);
                var bottom = (int)MathF.Ceiling(clip.Y + clip.Height);
                return () =>
                {
                    // A new clip replaces the open one; clips do not nest.
                    EndClip();
                    Raylib.BeginScissorMode(left, top, right - left, bottom - top);
                    _clipping = true;
                };
            }
            case NoClipCommand:
                return EndClip;
            case TextCommand text:
            {
                var font = resources.Font(text.FontPath, text.BaseSize);
                var color = ToColor(text.Color);
                return () => Raylib.DrawTextEx(font, text.Text, text.Position, text.Size, 0, color);
            }
            case MeshCommand mesh:
            {
                var texture = resources.Texture(mesh.TexturePath, mesh.PointFilter);
                return () => DrawMesh(texture, mesh.Vertices, mesh.Indices);
            }
            default:
                throw new InvalidOperationException("Unknown frame command " + command);
        }
    }

    private void EndClip()
    {
        if (_clipping)
        {
            Raylib.EndScissorMode();
            _clipping = false;
        }
    }

    /// <summary>Each triangle as a quad whose last corner repeats, as the game's window host draws meshes.</summary>
    private static void DrawMesh(uint texture, float[] vertices, int[] indices)
    {
        // Three indices become four vertices, so 6 indices ask for 8; the batch is drawn first if
        // they would not fit.
        Rlgl.CheckRenderBatchLimit(indices.Length / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            Emit(vertices, indices[i]);
            Emit(vertices, indices[i + 1]);
            Emit(vertices, indices[i + 2]);
            // The quad's second triangle has two equal corners and so no area, which leaves just
            // the recorded triangle visible.
            Emit(vertices, indices[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(float[] vertices, int index)
    {
        // Vertices take 8 floats each, so index 2 starts at 16 and its colour at 20. The position
        // goes last because Vertex2f stores the vertex with the colour and texture coordinate set
        // before it.
        var v = index * 8;
        Rlgl.Color4ub((byte)vertices[v + 4], (byte)vertices[v + 5], (byte)vertices[v + 6], (byte)vertices[v + 7]);
        Rlgl.TexCoord2f(vertices[v + 2], vertices[v + 3]);
        Rlgl.Vertex2f(vertices[v], vertices[v + 1]);
    }

    private static Color ToColor(byte[] rgba) => new(rgba[0], rgba[1], rgba[2], rgba[3]);
}
