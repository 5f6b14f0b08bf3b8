using System.Numerics;
using Raylib_cs;

// What the demo's "--board" draws, with raylib alone: the same window (800 x 600, resizable), the same font
// file loaded at the same size with the same glyphs, and every frame the same 144 rounded tiles with a
// centred letter on each, paced at 60 frames per second. "--frames N" stops after N frames (1: start-up to
// the first frame), as the demo's option does. The font is KILN_FONT when set, else DejaVu Sans.
var frames = 0;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
    {
        frames = n;
    }
}
var fontPath = Environment.GetEnvironmentVariable("KILN_FONT") is { Length: > 0 } configured
    ? configured
    : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(800, 600, "Kiln Demo");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(60);

// Basic Latin, Latin-1, Latin Extended-A, typographic punctuation and the euro sign, as the engine loads.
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
var font = Raylib.LoadFontEx(fontPath, 32, codepoints.ToArray(), codepoints.Count);
Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

const int Size = 12;
const float Pitch = 46;
const float Tile = 42;
const float FontSize = 28;
var light = new Color(242, 230, 204, 255);
var dark = new Color(217, 204, 178, 255);
var ink = new Color(51, 38, 26, 255);
var background = new Color(26, 26, 38, 255);
var letters = new string[Size * Size];
var sizes = new Vector2[Size * Size];
for (var x = 0; x < Size; x++)
{
    for (var y = 0; y < Size; y++)
    {
        letters[x * Size + y] = ((char)('A' + (x * 7 + y * 3) % 26)).ToString();
        sizes[x * Size + y] = Raylib.MeasureTextEx(font, letters[x * Size + y], FontSize, 0);
    }
}

var drawn = 0;
while (!Raylib.WindowShouldClose())
{
    var originX = Raylib.GetScreenWidth() / 2f - Size * Pitch / 2;
    var originY = Raylib.GetScreenHeight() / 2f - Size * Pitch / 2;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    // The tiles first, then the letters over them, as the demo's sorting orders draw them: one texture
    // switch a frame instead of one per tile.
    for (var x = 0; x < Size; x++)
    {
        for (var y = 0; y < Size; y++)
        {
            var left = originX + x * Pitch + (Pitch - Tile) / 2;
            var top = originY + y * Pitch + (Pitch - Tile) / 2;
            Raylib.DrawRectangleRounded(new Rectangle(left, top, Tile, Tile), 2 * 6 / Tile, 0, (x + y) % 2 == 0 ? light : dark);
        }
    }
    for (var x = 0; x < Size; x++)
    {
        for (var y = 0; y < Size; y++)
        {
            var measured = sizes[x * Size + y];
            var position = new Vector2(originX + x * Pitch + (Pitch - measured.X) / 2, originY + y * Pitch + (Pitch - measured.Y) / 2);
            Raylib.DrawTextEx(font, letters[x * Size + y], position, FontSize, 0, ink);
        }
    }
    Raylib.EndDrawing();
    if (++drawn == frames)
    {
        break;
    }
}
Raylib.UnloadFont(font);
Raylib.CloseWindow();
