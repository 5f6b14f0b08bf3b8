using System.Globalization;
using CorvaneLib.Utils;
using Kiln;
using Platform.Localization;

namespace Lingra.Loc;

/// <summary>
/// The game's texts: one property per term of the term table, answering its translation in the game's current
/// language (right-to-left text fixed, arguments not applied), or none when the term has no translation. Pack
/// names and titles are looked up by pack SKU. Arguments are filled in by the caller through
/// <see cref="FormatInvariant"/> or <see cref="FormatCurrent"/>, which never fail on a damaged term.
/// </summary>
public static class ScriptLocalization
{
    public const string PackNamePrefix = "pack_name_";
    public const string PackTitlePrefix = "pack_title_";

    // Terms of the rating prompts, the game screen and the game-over dialogs.
    public static string? App_Name => Get("App Name");
    public static string? Cancel => Get("Cancel");
    public static string? Daily_puzzle => Get("Daily puzzle");
    public static string? Dialog_Message_No_video_available => Get("Dialog Message No video available");
    public static string? Dialog_Rate_app_Message => Get("Dialog Rate app Message");
    public static string? Dialog_Rate_app_Title => Get("Dialog Rate app Title");
    public static string? Dialog_Restart_confirm_message => Get("Dialog Restart confirm message");
    public static string? FORMAT_Best_time => Get("FORMAT Best time");
    public static string? FORMAT_Level => Get("FORMAT Level");
    public static string? FORMAT_Puzzle_in_progress => Get("FORMAT Puzzle in progress");
    public static string? FORMAT_Puzzle_solved_in => Get("FORMAT Puzzle solved in");
    public static string? Hint_Multiplier_Button_Title => Get("Hint Multiplier Button Title");
    public static string? Main_Screen_Title => Get("Main Screen Title");
    public static string? No => Get("No");
    public static string? No_Thanks => Get("No Thanks");
    public static string? OK => Get("OK");
    public static string? Rate_App => Get("Rate App");
    public static string? Rate_App_Message_Segmented => Get("Rate App Message Segmented");
    public static string? Rate_App_Message_Segmented_Followup => Get("Rate App Message Segmented Followup");
    public static string? Rate_App_Store_Google_Play => Get("Rate App Store Google Play");
    public static string? Rate_App_later => Get("Rate App later");
    public static string? Yes => Get("Yes");

    // Labels of the screens and dialogs.
    public static string? Back => Get("Back");
    public static string? Close => Get("Close");
    public static string? Hint => Get("Hint");
    public static string? Erase => Get("Erase");
    public static string? Settings => Get("Settings");
    public static string? Loading => Get("Loading");
    public static string? Play => Get("Play");
    public static string? Daily_puzzles => Get("Daily puzzles");
    public static string? Today => Get("Today");
    public static string? Reward => Get("Reward");
    public static string? Game_Over_Title => Get("Game Over Title");
    public static string? Best_times => Get("Best times");
    public static string? Collect_reward => Get("Collect reward");
    public static string? Next_puzzle => Get("Next puzzle");
    public static string? Hints_awarded => Get("Hints awarded");
    public static string? No_reward_message => Get("No reward message");
    public static string? Rewards_Title => Get("Rewards Title");
    public static string? Continue => Get("Continue");
    public static string? Language => Get("Language");
    public static string? Sounds => Get("Sounds");
    public static string? Show_timer => Get("Show timer");
    public static string? Vibrate_on_error => Get("Vibrate on error");
    public static string? Restart_puzzle => Get("Restart puzzle");
    public static string? New_game => Get("New game");
    public static string? Hints => Get("Hints");
    public static string? Contact_support => Get("Contact support");
    public static string? Privacy_policy => Get("Privacy policy");
    public static string? Privacy_options => Get("Privacy options");
    public static string? Choose_language => Get("Choose language");
    public static string? Difficulty => Get("Difficulty");
    public static string? Choose_difficulty_message => Get("Choose difficulty message");
    public static string? Store_Title => Get("Store Title");
    public static string? Free_hint => Get("Free hint");
    public static string? Free_hint_message => Get("Free hint message");
    public static string? Watch_video => Get("Watch video");
    public static string? League => Get("League");
    public static string? League_error_message => Get("League error message");
    public static string? Retry => Get("Retry");
    public static string? Player => Get("Player");
    public static string? Best_ranking => Get("Best ranking");
    public static string? Tournaments_played => Get("Tournaments played");

    /// <summary>
    /// Every fixed term of the table with the number of arguments its text takes ({0} .. {n-1}). The pack terms
    /// come on top, one pair per pack SKU: <see cref="PackNamePrefix"/> (no argument) and
    /// <see cref="PackTitlePrefix"/> (the puzzle's number).
    /// </summary>
    public static IReadOnlyDictionary<string, int> TermArguments { get; } = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["App Name"] = 0,
        ["Cancel"] = 0,
        ["Daily puzzle"] = 0,
        ["Dialog Message No video available"] = 0,
        ["Dialog Rate app Message"] = 1,
        ["Dialog Rate app Title"] = 0,
        ["Dialog Restart confirm message"] = 0,
        ["FORMAT Best time"] = 1,
        ["FORMAT Level"] = 1,
        ["FORMAT Puzzle in progress"] = 1,
        ["FORMAT Puzzle solved in"] = 1,
        ["Hint Multiplier Button Title"] = 1,
        ["Main Screen Title"] = 0,
        ["No"] = 0,
        ["No Thanks"] = 0,
        ["OK"] = 0,
        ["Rate App"] = 0,
        ["Rate App Message Segmented"] = 1,
        ["Rate App Message Segmented Followup"] = 1,
        ["Rate App Store Google Play"] = 0,
        ["Rate App later"] = 0,
        ["Yes"] = 0,
        ["Back"] = 0,
        ["Close"] = 0,
        ["Hint"] = 0,
        ["Erase"] = 0,
        ["Settings"] = 0,
        ["Loading"] = 0,
        ["Play"] = 0,
        ["Daily puzzles"] = 0,
        ["Today"] = 0,
        ["Reward"] = 0,
        ["Game Over Title"] = 0,
        ["Best times"] = 0,
        ["Collect reward"] = 0,
        ["Next puzzle"] = 0,
        ["Hints awarded"] = 0,
        ["No reward message"] = 0,
        ["Rewards Title"] = 0,
        ["Continue"] = 0,
        ["Language"] = 0,
        ["Sounds"] = 0,
        ["Show timer"] = 0,
        ["Vibrate on error"] = 0,
        ["Restart puzzle"] = 0,
        ["New game"] = 0,
        ["Hints"] = 0,
        ["Contact support"] = 0,
        ["Privacy policy"] = 0,
        ["Privacy options"] = 0,
        ["Choose language"] = 0,
        ["Difficulty"] = 0,
        ["Choose difficulty message"] = 0,
        ["Store Title"] = 0,
        ["Free hint"] = 0,
        ["Free hint message"] = 0,
        ["Watch video"] = 0,
        ["League"] = 0,
        ["League error message"] = 0,
        ["Retry"] = 0,
        ["Player"] = 0,
        ["Best ranking"] = 0,
        ["Tournaments played"] = 0,
    };

    /// <summary>The arguments of a pack name term.</summary>
    public const int PackNameArguments = 0;

    /// <summary>The arguments of a pack title term: the puzzle's number in the pack.</summary>
    public const int PackTitleArguments = 1;

    private static LocalizationPackage Package => LocalizationPackage.For(Engine.Current);

    /// <summary>
    /// The culture of the game's language (not the machine's): dates, month and weekday names and number
    /// formats shown in the game follow it. A code the culture data does not know gives the invariant culture.
    /// </summary>
    public static CultureInfo CurrentCulture => CultureOf(Package.CurrentLanguageCode);

    /// <summary>A term's translation in the current language, else none.</summary>
    public static string? Get(string term) => Package.GetTranslation(term, fixForRightToLeft: true);

    /// <summary>The pack's name on its main-screen button.</summary>
    public static string? PackName(string sku) => Get(PackNamePrefix + sku);

    /// <summary>The game screen's title for a puzzle of the pack; argument {0} is the puzzle's number.</summary>
    public static string? PackTitle(string sku) => Get(PackTitlePrefix + sku);

    public static CultureInfo CultureOf(string languageCode)
    {
        try
        {
            return CultureInfo.GetCultureInfo(languageCode);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>The text with its arguments filled in under the invariant culture; see <see cref="Format"/>.</summary>
    public static string? FormatInvariant(string? text, params object?[] args) => Format(CultureInfo.InvariantCulture, text, args);

    /// <summary>The text with its arguments filled in under the game language's culture; see <see cref="Format"/>.</summary>
    public static string? FormatCurrent(string? text, params object?[] args) => Format(CurrentCulture, text, args);

    /// <summary>
    /// The text with its arguments filled in. A text whose braces do not fit the arguments (a damaged
    /// translation) is reported as non-fatal and shown raw, so a bad term never takes a screen down. None
    /// stays none.
    /// </summary>
    public static string? Format(IFormatProvider culture, string? text, params object?[] args)
    {
        if (text is null)
        {
            return null;
        }
        try
        {
            return string.Format(culture, text, args);
        }
        catch (FormatException e)
        {
            CrashReporter.ReportAsNonFatal(new FormatException("The text \"" + text + "\" does not format " + args.Length + " argument(s): " + e.Message, e));
            return text;
        }
    }
}
