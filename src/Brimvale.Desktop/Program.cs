using Brimvale;
using Brimvale.Desktop;
using Brimvale.DevTools;
using Kiln.Raylib;

// The game in a resizable window. "--data DIR" chooses the data folder; "--prototype" opens the developers'
// prototype window (the board and word-list look builders) instead of the game; "--screenshot PATH" and
// "--frames N" work as for every windowed program. The league server is set in the data folder's
// settings.json (strings "league.base_address", "league.user_id", "league.token"); without an address the
// game runs without the league.
DesktopCommandLine commandLine;
try
{
    commandLine = DesktopCommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return RaylibHost.ExitUsage;
}

if (commandLine.Prototype)
{
    var prototypeOptions = new RaylibHostOptions
    {
        Title = "Brimvale prototype (developer tool)",
        AppName = "Brimvale",
        Width = PrototypeWindowScene.WindowWidth,
        Height = PrototypeWindowScene.WindowHeight,
        DataFolder = commandLine.DataFolder,
    };
    return RaylibHost.Run(commandLine.HostArguments, prototypeOptions, (engine, _) => PrototypeWindowScene.Build(engine));
}

var options = new RaylibHostOptions
{
    Title = "Brimvale",
    AppName = "Brimvale",
    Width = 540,
    Height = 960,
    DataFolder = commandLine.DataFolder,
};
return RaylibHost.Run(commandLine.HostArguments, options, (engine, _) =>
{
    var scene = BrimvaleScene.Build(engine, BrimvaleSceneOptions.FromSettings(engine.Settings));
    // The window tests' view of the game (BRIMVALE_REPORT=1): see GameReporter.
    if (GameReporter.IsWanted)
    {
        GameReporter.Attach(scene);
    }
});
