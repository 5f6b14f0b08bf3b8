using Brimvale;
using Brimvale.Desktop;
using Kiln.Raylib;

// The game in a resizable window. "--data DIR" chooses the data folder; "--screenshot PATH" and
// "--frames N" work as for every windowed program.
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
    var scene = BrimvaleScene.Build(engine);
    // The window tests' view of the game (BRIMVALE_REPORT=1): see GameReporter.
    if (GameReporter.IsWanted)
    {
        GameReporter.Attach(scene);
    }
});
