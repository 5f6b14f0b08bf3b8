using System.Collections.ObjectModel;
using Brimvale.Data;
using Brimvale.Logic;
using CorvaneLib.Utils;
using Kiln;
using Quillmark.FinalGamesData;
using Quillmark.Logic;

namespace Brimvale.DevTools;

/// <summary>
/// Hand-picked 12 x 12 puzzles for the store screenshots, one per language and difficulty, as text dumps
/// ('#' block, upper case a given letter, lower case a letter to find), and a search through a pack's seeds
/// for a generated puzzle holding given words. Developer tools: nothing in the game calls them.
/// </summary>
public static class ScreenshotPuzzles
{
    public const string CompletedMessage = "COMPLETED";
    public const string FoundMessage = "FOUND PUZZLE: seed index #";

    /// <summary>The puzzles by key, in their table order.</summary>
    public static IReadOnlyDictionary<string, string> Puzzles { get; } = new ReadOnlyDictionary<string, string>(new Dictionary<string, string>
    {
        ["EN_Easy"] = "12x12\nsigma#####b#\nc#i#viridian\no#f#o#i#r#n#\no#townsfolk#\nt#S###i#w###\ns#####n#numb\n##fLagged#a#\n#####a##e#m#\nhominid#deaf\n#####n####s#\n#####e######\n#impudence##",
        ["EN_Medium"] = "12x12\n#s##d##s##m#\n#older#oasis\n#o##a##c##l#\nannul##kaki#\nr###s##e##e#\nm####bathtub\nr#a#n##s#h#e\neasier###e#d\ns#s#v##patio\ntailer#o#a#u\n##z####nisei\n##eulogy###n",
        ["EN_Hard"] = "12x12\npasts#######\n##p#o##kebab\n#limbo#####a\n##t#e##p#s#t\nrazor##ample\no######t#l#d\nupper##i#i##\nt#i#u#boats#\ne#tanto#l#e#\n##c#e#leone#\n##haste#n#l#\n######saggy#",
        ["EN_Extra"] = "12x12\n##m##flack##\n##u#a#a#o###\n##sonar#s###\n##c#t#domes#\n#ilia#e#i##p\n##e##educate\ndistal###q#l\n#n#h#d##quai\n#w#i#e#s#a#c\nlair#ricotta\n#r#####u#i#n\n#d##mystic##",
        ["FR_Easy"] = "12x12\nballon##dora\ne#a##e#g###d\namie#a#r#c#o\nu#d#enticher\n#d###t#f#i#e\n#e#c###faon#\n#c#o#r#e#t##\npourboire###\n#u#s#u######\n#v#auscuLte#\n#r#g#s######\ndegeneRee###",
        ["FR_Medium"] = "12x12\n#opales#etau\n##u#u#u##r##\ni#b#e#rotit#\nmiles#f##b#p\nb#i##percute\nu#e###n#u##u\nesse#attirer\n###v#l##v##s\ni##a#eperon#\nsondez##e###\nb##e#acheta#\na####n######",
        ["FR_Hard"] = "12x12\n######p#c###\n####bue#oie#\n####o#tel###\n###lad#u####\n#####ont##j#\n###non##tua#\n###i####a#s#\n##vas#arc###\nduo#kir##ecu\nr#loi#eau#l#\nu##h####nee#\n#nom##moi###",
        ["DE_Easy"] = "12x12\nf#uberredeT#\na#n##u##r###\nu#t#essbar##\nlies#t##h#k#\ne#n##e##t#r#\ns##k##s#zwei\n#prostata#i#\n###n##u#ubel\n##Starben#r#\n###e##e###s#\n###ruhr#auto\n###t##n#####",
        ["DE_Medium"] = "12x12\n#####d#essen\nseeklar#a##a\nc#t##l##h##c\nH#h#zipfel#k\nm#i#e##r#e#t\na#s#uble#a#e\nc#c#g##irrer\nh#hast##u#r#\n###d#raubes#\nmedina##e#t#\n###e#b#engel\ngehutet###r#",
        ["DE_Hard"] = "12x12\n###flure###g\n#######roden\n####amts#a#o\nm#t##a#totem\na#union##e##\nr#b##s#reiht\nchef######y#\n#u#e#e#oskar\n#g#lass#m#n#\nlord#s#rase#\n###s#i##r###\n####agent###",
        ["IT_Easy"] = "12x12\n##i###zeri##\nvEspe###e###\ne#t#####a###\nd#i#####l#r#\na#necessiti#\n##t##l#b##m#\ncioe#avanza#\n#b#s#b#t##n#\n#r#scortese#\n#i#e#r#u##s#\n#d#r#a#t##s#\n#Odia##ebree",
        ["IT_Medium"] = "12x12\nelimina##a##\n#a#a###esula\n#nome####t##\n#c#m#dottor#\ndicon##e#b##\n#n#l###l#u##\ndoma#spense#\ne#o#a###e#q#\nr#ruba##s#u#\ni#t#b#bestie\nsbava###u#t#\no###incanta#",
        ["IT_Hard"] = "12x12\n####s#######\nave#uso#z###\ng#tre#lui###\nosa###i#oso#\n#o########d#\nblu###d#mai#\ne#fra#ivi###\nneo#pur#ehi#\n#h##i#####r#\n#mia####ode#\n##r######a##\n##ami##nel##",
        ["ES_Easy"] = "12x12\n#####altavoz\n#l####a#j###\n#acotacion#a\n#u####r#n##n\n#t###perjuro\nrafia###o##t\nu#r###e#l##A\nt#investir#d\na#e#I#t##e#o\n#agua#a##i#r\n##a#lecheria\n######a#####",
        ["ES_Medium"] = "12x12\n##h##corps##\n#pella###e##\nl#r##naranjo\necepto###t#v\nt#d##s#abate\na#a##a###d#j\nlodo##regala\n#r#vice#####\nanti##marcio\n#a#l##o##e##\n#t##retraso#\n#o####a##e##",
        ["ES_Hard"] = "12x12\n#m##vate####\n#a###g#lila#\n#c##eral##r#\ncari#a#este#\nr#######i#s#\nu#l###voto##\npues##a#a###\n##a###n###p#\ndele#cain#a#\ne##r#r##erre\na#hila##n#a#\nl##a#sute###",
        ["PT_Easy"] = "12x12\n##atravesse#\n#i#a###n#u##\nacordo#u#j#m\n#o#i#limpeza\n#n#f#a#e#i#s\n#exauriR#t#c\n###s#i#afoga\n#####a##o##r\n####p#f#g##a\n###monitorar\n####C#e#e###\n###gauleses#",
        ["PT_Medium"] = "12x12\nadere##gelo#\nr###rape####\np###a##m####\no##ameba#b##\ne##c#l#saos#\nsonata###i#A\n#i#l#sigma#t\notimo#s##d#r\n#a#a##s##a#a\n#vara#obesos\n#o#########a\n#####fuligem",
        ["PT_Hard"] = "12x12\ne#a####gatos\nsacra#s##r##\np#a#r#alias#\ni#bucal##t##\na#a#a#varas#\n####r#a#e#i#\no######agita\nlimpo#c#i#o#\nh#e#caldo#s#\nalcou#a#####\nm#h#p#rodou#\n##acesa#####",
    });

    /// <summary>The pack each difficulty of the table was picked for; none for "Extra", a mix of every length.</summary>
    public static string? PackSkuOf(string id) => id[(id.IndexOf('_') + 1)..] switch
    {
        "Easy" => "level_1",
        "Medium" => "level_2",
        "Hard" => "level_3",
        _ => null,
    };

    /// <summary>The text of a puzzle of the table; an unknown key is a <see cref="KeyNotFoundException"/>.</summary>
    public static string GetPuzzleStringByID(string id) => Puzzles[id];

    /// <summary>
    /// Builds a playable puzzle from a text dump of the table: the line "WxH", then H rows of W cells. Its
    /// letters are the letters it uses; the words are its slots' solutions.
    /// </summary>
    public static BVPuzzle ParsePuzzle(string dump)
    {
        ArgumentNullException.ThrowIfNull(dump);
        var lines = dump.Split('\n');
        var size = lines[0].Split('x');
        if (size.Length != 2 || !int.TryParse(size[0], out var width) || !int.TryParse(size[1], out var height) ||
            width <= 0 || height <= 0 || lines.Length != height + 1)
        {
            throw new FormatException("A puzzle dump starts with its size \"WxH\" and has H rows");
        }
        var rows = lines[1..];
        if (rows.Any(row => row.Length != width || row.Any(c => c != '#' && !char.IsAsciiLetter(c))))
        {
            throw new FormatException($"Every row of a puzzle dump has {width} cells, each '#' or a letter");
        }
        var letters = rows.SelectMany(row => row).Where(char.IsAsciiLetter).Select(char.ToUpperInvariant).Distinct().Order().ToArray();
        var puzzle = new BVPuzzle(width, height, letters);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = rows[y][x];
                if (c == '#')
                {
                    continue;
                }
                var cell = puzzle.GetCell(x, y);
                cell.SolutionLetterIndex = Array.IndexOf(letters, char.ToUpperInvariant(c));
                if (char.IsUpper(c))
                {
                    cell.SetAsBaseRevealed();
                }
            }
        }
        puzzle.Initialize();
        return puzzle;
    }

    /// <summary>
    /// Walks the pack's seeds from index 0, one puzzle per dispatcher turn, until a generated puzzle's slots hold
    /// every given word, and writes that puzzle's dump to the engine log;
    /// "COMPLETED" when the seed file ends without one.
    /// </summary>
    public static void FindPuzzle(string language, string sku, IReadOnlyList<string> words)
    {
        ArgumentNullException.ThrowIfNull(words);
        if (BrimvaleFinalData.PackData.FindPack(sku) is null)
        {
            throw new ArgumentException($"No pack has the SKU '{sku}'", nameof(sku));
        }
        var loader = LevelLoader.Instance ?? throw new InvalidOperationException("The puzzle search needs the level loader");
        var seeds = AppResources.LoadSeedFile(language, sku);
        var log = Engine.Current.Log;
        var search = new PuzzleSearch(language, sku, words, seeds, loader, log);
        search.LoadNext();
    }

    private sealed class PuzzleSearch(string language, string sku, IReadOnlyList<string> words,
        Quillmark.Common.PuzzleSeedFile seeds, LevelLoader loader, EngineLog log)
    {
        private int _index = -1;

        public void LoadNext()
        {
            _index++;
            if (_index >= seeds.SeedCount)
            {
                log.Info(CompletedMessage);
                return;
            }
            var index = _index;
            KilnMainThreadDispatcher.current.Enqueue(() =>
                loader.LoadExactPuzzle(language, sku, index, canRestore: false, Check, e =>
                {
                    log.Warning($"Puzzle #{index} of {language} {sku} did not load: {e.Message}");
                    LoadNext();
                }));
        }

        private void Check(GameState game)
        {
            if (game.Puzzle is { } puzzle && CountListedSlots(puzzle, words) == words.Count)
            {
                log.Info(FoundMessage + _index + ", seed = " + seeds.GetSeedAtIndex(_index).Seed + "\n" + BVPuzzleTextParser.WriteToString(puzzle));
                return;
            }
            LoadNext();
        }
    }

    /// <summary>The slots whose solution is one of the words (compared in upper case, exactly).</summary>
    public static int CountListedSlots(BVPuzzle puzzle, IReadOnlyList<string> words)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        var listed = words.Select(w => w.ToUpperInvariant()).ToHashSet(StringComparer.Ordinal);
        return puzzle.Words.Count(slot => listed.Contains(slot.SolutionLetters));
    }
}
