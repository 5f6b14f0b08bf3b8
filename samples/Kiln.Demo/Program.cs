using Kiln;
using Kiln.Demo;
using Kiln.Raylib;

// The Kiln demo: a few shapes, a texture, a vertex-coloured mesh and text, with the input it receives
// echoed on screen and on standard output. "--board" shows a 12 x 12 board of tiles with letters instead,
// "--ui" the UI demo screen (buttons, a text with a link and a list in a scroll view), "--screens" screens and
// a popup navigated with clicks and Escape ("--active" keeps its frame rate up).
return RaylibHost.Run(args, new RaylibHostOptions { Title = "Kiln Demo", AppName = "KilnDemo" }, (engine, commandLine) =>
{
    if (commandLine.Rest.Contains("--screens"))
    {
        // With "--screens" the screenshot path names the folder for the screenshots of settled states.
        ScreensDemoScene.Build(engine, commandLine.ScreenshotPath, keepActive: commandLine.Rest.Contains("--active"));
    }
    else if (commandLine.Rest.Contains("--ui"))
    {
        // With "--ui" the screenshot path is used for the screenshot a click asks for.
        UiDemoScene.Build(engine, commandLine.ScreenshotPath);
    }
    else if (commandLine.Rest.Contains("--board"))
    {
        DemoScene.BuildBoard(engine);
    }
    else
    {
        DemoScene.Build(engine);
    }
});
