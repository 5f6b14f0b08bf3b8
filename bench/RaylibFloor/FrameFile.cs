using System.Globalization;
using System.Numerics;

namespace RaylibFloor;

/// <summary>One command of a recorded frame.</summary>
internal abstract record FrameCommand;

internal sealed record BeginCommand(byte[] Color) : FrameCommand;

internal sealed record RectangleCommand(float X, float Y, float Width, float Height, byte[] Color) : FrameCommand;

internal sealed record RoundedRectangleCommand(float X, float Y, float Width, float Height, float Radius, byte[] Color) : FrameCommand;

internal sealed record ClipCommand(float X, float Y, float Width, float Height) : FrameCommand;

internal sealed record NoClipCommand : FrameCommand;

internal sealed record TextCommand(string FontPath, int BaseSize, float Size, Vector2 Position, byte[] Color, string Text) : FrameCommand;

/// <summary>Triangles of vertices (x, y, u, v, r, g, b, a), with a texture file and its filter, or none.</summary>
internal sealed record MeshCommand(string? TexturePath, bool PointFilter, float[] Vertices, int[] Indices) : FrameCommand;

/// <summary>
/// A frame file as the game's draw recording writes it: "frame W H", then one command a line ("begin r g b a",
/// "rect x y w h r g b a", "rrect x y w h radius r g b a", "clip x y w h", "noclip", "text FONT BASE SIZE X Y r g b a
/// TEXT", and "mesh TEXTURE:FILTER|none V I" followed by a line of vertices and a line of indices).
/// </summary>
internal sealed record FrameFile(int Width, int Height, IReadOnlyList<FrameCommand> Commands)
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static FrameFile Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var head = lines[0].Split(' ');
        var commands = new List<FrameCommand>();
        for (var i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split(' ');
            float F(int k) => float.Parse(fields[k], Invariant);
            byte[] Color(int k) => [.. fields.Skip(k).Take(4).Select(v => byte.Parse(v, Invariant))];
            switch (fields[0])
            {
                case "begin":
                    commands.Add(new BeginCommand(Color(1)));
                    break;
                case "rect":
                    commands.Add(new RectangleCommand(F(1), F(2), F(3), F(4), Color(5)));
                    break;
                case "rrect":
                    commands.Add(new RoundedRectangleCommand(F(1), F(2), F(3), F(4), F(5), Color(6)));
                    break;
                case "clip":
                    commands.Add(new ClipCommand(F(1), F(2), F(3), F(4)));
                    break;
                case "noclip":
                    commands.Add(new NoClipCommand());
                    break;
                case "text":
                    commands.Add(new TextCommand(fields[1], int.Parse(fields[2], Invariant), F(3), new Vector2(F(4), F(5)), Color(6),
                        string.Join(' ', fields.Skip(10)).Replace("\\n", "\n", StringComparison.Ordinal)));
                    break;
                case "mesh":
                {
                    string? texture = null;
                    var point = false;
                    if (fields[1] != "none")
                    {
                        var parts = fields[1].Split(':');
                        texture = Path.IsPathRooted(parts[0]) ? parts[0] : Path.Combine(folder, parts[0]);
                        point = parts[1] == "point";
                    }
                    var vertices = lines[++i].Split(' ').Select(v => float.Parse(v, Invariant)).ToArray();
                    var indices = lines[++i].Split(' ').Select(v => int.Parse(v, Invariant)).ToArray();
                    commands.Add(new MeshCommand(texture, point, vertices, indices));
                    break;
                }
                default:
                    throw new FormatException($"{path}:{i + 1}: unknown command {fields[0]}");
            }
        }
        return new FrameFile(int.Parse(head[1], Invariant), int.Parse(head[2], Invariant), commands);
    }
}
