using Kiln;
using Kiln.Demo;
using Kiln.Raylib;

// The Kiln demo: a few shapes, a texture, a vertex-coloured mesh and text, with the input it receives
// echoed on screen and on standard output. "--board" shows a 12 x 12 board of tiles with letters instead.
return RaylibHost.Run(args, new RaylibHostOptions { Title = "Kiln Demo", AppName = "KilnDemo" }, (engine, commandLine) =>
{
    if (commandLine.Rest.Contains("--board"))
    {
        DemoScene.BuildBoard(engine);
    }
    else
    {
        DemoScene.Build(engine);
    }
});
