using System.Numerics;
using System.Text;
using RL = Raylib_cs;

namespace Kiln.Raylib;

/// <summary>
/// Draws Kiln's draw calls with raylib, between the host's BeginDrawing and EndDrawing: meshes through
/// rlgl triangles, rectangles, rounded rectangles and TTF text. Textures are uploaded on first use and again
/// when their pixels change. Text is normalised to NFC first, since decomposed accents have no glyphs.
/// Must be used on the window thread.
/// </summary>
internal sealed class RaylibDrawing : IRenderer, IDisposable
{
    // rlgl's default batch holds 8192 quads; chunks of this many triangles (one quad each) fit in it.
    private const int TrianglesPerChunk = 4096;

    private readonly RaylibFonts _fonts;
    private readonly Dictionary<int, UploadedTexture> _textures = [];
    private readonly Dictionary<string, string> _normalised = new(StringComparer.Ordinal);
    private bool _clipping;

    public RaylibDrawing(string defaultFontPath)
    {
        _fonts = new RaylibFonts(defaultFontPath);
        // Fail now, with a clear message, rather than at the first text.
        _fonts.Get(Font.Default, 32);
    }

    public void BeginFrame(int width, int height, Color background)
    {
        RL.Raylib.ClearBackground(ToRaylib(background));
        RL.Rlgl.DisableBackfaceCulling();
    }

    public void DrawMesh(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        var textureId = texture is null ? RL.Rlgl.GetTextureIdDefault() : Upload(texture).Id;
        for (var start = 0; start < indices.Length; start += TrianglesPerChunk * 3)
        {
            var chunk = indices.Slice(start, Math.Min(TrianglesPerChunk * 3, indices.Length - start));
            // Each triangle goes out as a quad whose last corner repeats: raylib draws its own shapes and
            // text as quads, and staying in that mode keeps rlgl from resetting the texture of the batch.
            RL.Rlgl.CheckRenderBatchLimit(chunk.Length / 3 * 4);
            RL.Rlgl.SetTexture(textureId);
            RL.Rlgl.Begin((int)RL.DrawMode.Quads);
            for (var i = 0; i + 2 < chunk.Length; i += 3)
            {
                Emit(vertices[chunk[i]]);
                Emit(vertices[chunk[i + 1]]);
                Emit(vertices[chunk[i + 2]]);
                Emit(vertices[chunk[i + 2]]);
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }
    }

    private static void Emit(in DrawVertex vertex)
    {
        RL.Rlgl.Color4ub(vertex.Color.R, vertex.Color.G, vertex.Color.B, vertex.Color.A);
        RL.Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
        RL.Rlgl.Vertex2f(vertex.Position.X, vertex.Position.Y);
    }

    public void DrawRectangle(RectF rect, Color color) =>
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));

    public void DrawRoundedRectangle(RectF rect, float radius, Color color)
    {
        var shorter = Math.Min(rect.Width, rect.Height);
        var roundness = shorter > 0 ? Math.Clamp(2 * radius / shorter, 0, 1) : 0;
        // Segments 0 lets raylib choose the fewest corner segments that look round at this radius: every
        // extra triangle costs more than its pixels under software GL.
        RL.Raylib.DrawRectangleRounded(new RL.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), roundness, 0, ToRaylib(color));
    }

    public void DrawText(string text, Font font, Vector2 position, float size, Color color)
    {
        var (loaded, _) = _fonts.Get(font, size);
        RL.Raylib.DrawTextEx(loaded, Normalise(text), position, size, 0, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, Font font, float size) => _fonts.Measure(Normalise(text), font, size);

    public void SetClipRect(RectF? rect)
    {
        // Scissor changes flush raylib's batch, so what was drawn before keeps the previous clip.
        if (_clipping)
        {
            RL.Raylib.EndScissorMode();
            _clipping = false;
        }
        if (rect is not { } clip)
        {
            return;
        }
        var left = (int)MathF.Floor(clip.X);
        var top = (int)MathF.Floor(clip.Y);
        var right = (int)MathF.Ceiling(clip.XMax);
        var bottom = (int)MathF.Ceiling(clip.YMax);
        RL.Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        _clipping = true;
    }

    public void EndFrame() => SetClipRect(null);

    public void Dispose()
    {
        foreach (var uploaded in _textures.Values)
        {
            RL.Raylib.UnloadTexture(uploaded.Texture);
        }
        _textures.Clear();
        _fonts.Dispose();
    }

    private string Normalise(string text)
    {
        if (text.IsNormalized(NormalizationForm.FormC))
        {
            return text;
        }
        if (!_normalised.TryGetValue(text, out var normal))
        {
            if (_normalised.Count > 4096)
            {
                _normalised.Clear();
            }
            normal = text.Normalize(NormalizationForm.FormC);
            _normalised[text] = normal;
        }
        return normal;
    }

    private unsafe RL.Texture2D Upload(Texture texture)
    {
        if (_textures.TryGetValue(texture.Id, out var cached))
        {
            if (cached.Version == texture.Version)
            {
                return cached.Texture;
            }
            RL.Raylib.UnloadTexture(cached.Texture);
            _textures.Remove(texture.Id);
        }
        RL.Texture2D uploaded;
        if (texture.PngBytes is { } png)
        {
            var image = RL.Raylib.LoadImageFromMemory(".png", png);
            if (!RL.Raylib.IsImageValid(image))
            {
                throw new ResourceException($"Texture '{texture.Name}' could not be decoded as PNG");
            }
            uploaded = RL.Raylib.LoadTextureFromImage(image);
            RL.Raylib.UnloadImage(image);
        }
        else
        {
            fixed (Color32* pixels = texture.Pixels)
            {
                var image = new RL.Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = RL.PixelFormat.UncompressedR8G8B8A8,
                };
                uploaded = RL.Raylib.LoadTextureFromImage(image);
            }
        }
        if (!RL.Raylib.IsTextureValid(uploaded))
        {
            throw new ResourceException($"Texture '{texture.Name}' could not be uploaded");
        }
        RL.Raylib.SetTextureFilter(uploaded, texture.Filter == TextureFilter.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        _textures[texture.Id] = new UploadedTexture(uploaded, texture.Version);
        return uploaded;
    }

    /// <summary>A texture on the graphics card and the version of the pixels it holds.</summary>
    private sealed record UploadedTexture(RL.Texture2D Texture, int Version);

    private static RL.Color ToRaylib(Color color)
    {
        Color32 c = color;
        return new RL.Color(c.R, c.G, c.B, c.A);
    }
}
