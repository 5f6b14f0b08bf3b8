/*
 * Checks how ThemeManager picks and switches themes and how ThemedElement applies the colour of
 * its target group to the component beside it. A test writes ThemesData.json to a temporary folder
 * and starts a TestHost on it before it touches the manager or creates elements. Colour then flows
 * from the current theme, through the entry for the element's group, to the renderer, at once or
 * over stepped frames. Using declarations end in reverse order, so the host is disposed before the
 * folder it reads from.
 */
using CorvaneLib.Themes;
using Kiln;
using Kiln.Tweening;

namespace CorvaneLib.Tests;

public sealed class ThemeTests
{
    /// <summary>
    /// Colours with eight digits put alpha first: #800000FF is blue with alpha 128/255, while six
    /// digits mean opaque. The expected colours in the tests are worked out from these values, so a
    /// change here has to be carried over to them.
    /// </summary>
    private const string TwoThemes = """
        {
          "defaultThemeName": "Light",
          "targetGroups": ["panel", "label"],
          "themes": [
            { "name": "Light", "entries": [
              { "targetGroup": "panel", "color": "#FF0000" },
              { "targetGroup": "label", "color": "#800000FF" } ] },
            { "name": "Dark", "entries": [
              { "targetGroup": "panel", "color": "#000080" },
              { "targetGroup": "label", "color": "#FFFFFF" } ] }
          ]
        }
        """;

    [Theory]
    [InlineData("Light", "Light")]
    [InlineData("Sepia", "Light")]
    public void TheDefaultThemeIsTheNamedOneElseTheFirst(string defaultName, string expected)
    {
        using var assets = new TempFolder();
        // Swaps the default name inside the JSON. Sepia is not among the themes, so the manager
        // falls back to Light, the first in the list.
        assets.WriteFile("ThemesData.json", TwoThemes.Replace("\"defaultThemeName\": \"Light\"", $"\"defaultThemeName\": \"{defaultName}\""));
        using var host = new TestHost(assets.Path);

        Assert.Equal(expected, ThemeManager.current!.CurrentTheme!.name);
        Assert.True(ThemeManager.current.SceneObject.PersistsAcrossScenes);
        Assert.Same(ThemeManager.current, ThemeManager.current);
    }

    [Fact]
    public void NextThemeWrapsAroundAndAnUnknownNameChangesNothing()
    {
        using var assets = new TempFolder();
        assets.WriteFile("ThemesData.json", TwoThemes);
        using var host = new TestHost(assets.Path);
        var manager = ThemeManager.current!;
        var changes = new List<string>();
        // Subscribed once the manager exists and has its theme, so the choice of the first theme
        // is not recorded.
        manager.ThemeChanged += theme => changes.Add(theme.name);

        // From Light the two calls go to Dark and, past the end of the list, back to Light. Sepia
        // then gives a warning, and Light is already current, so neither adds a change.
        manager.UseNextTheme();
        manager.UseNextTheme();
        manager.SetCurrentTheme("Sepia");
        manager.SetCurrentTheme("Light");

        Assert.Equal(["Dark", "Light"], changes);
        Assert.Contains("Theme not found: Sepia", host.Messages(LogType.Warning));
    }

    [Fact]
    public void WithOneThemeNextThemeRaisesNoChange()
    {
        using var assets = new TempFolder();
        assets.WriteFile("ThemesData.json", """{ "themes": [ { "name": "Only", "entries": [] } ] }""");
        using var host = new TestHost(assets.Path);
        var changes = 0;
        ThemeManager.current!.ThemeChanged += _ => changes++;

        // With a single theme the next one is the current one again, and setting the same theme
        // raises no event.
        ThemeManager.current.UseNextTheme();

        Assert.Equal(0, changes);
        Assert.Equal("Only", ThemeManager.current.CurrentTheme!.name);
    }

    [Fact]
    public void ABrokenOrMissingAssetLeavesTheManagerWithoutThemeAndElementsUncoloured()
    {
        using var assets = new TempFolder();
        // The text breaks off in the middle and gives a number as the name, so no theme can be
        // read from it.
        assets.WriteFile("ThemesData.json", "{ \"themes\": [ { \"name\": 3 ");
        using var host = new TestHost(assets.Path);
        var sprite = NewElement("panel", out var element);

        Assert.Null(ThemeManager.current!.CurrentTheme);
        // White is the sprite's untouched colour: with no theme the element has no entry and
        // leaves its component alone.
        Assert.Equal(Color.White, sprite.Color);
        Assert.Null(element.currentEntry);
        Assert.Single(host.Exceptions, e => e is Utils.CrashReporter.NonFatalException);
    }

    [Fact]
    public void AnElementTakesItsGroupsColourAtOnceAndFollowsThemeChanges()
    {
        using var assets = new TempFolder();
        assets.WriteFile("ThemesData.json", TwoThemes);
        using var host = new TestHost(assets.Path);
        var panel = NewElement("panel", out _);
        var label = NewElement("label", out var labelElement);

        Assert.Equal(new Color(1, 0, 0), panel.Color);
        // The alpha comes from the leading 80 of #800000FF, which is 128 of 255.
        Assert.Equal(new Color(0, 0, 1, 128 / 255f), label.Color);
        Assert.Equal("label", labelElement.currentEntry!.targetGroup);

        ThemeManager.current!.SetCurrentTheme("Dark");
        Assert.Equal(new Color(0, 0, 128 / 255f), panel.Color);

        // Assigning the property recolours the label at once, unlike SetTargetGroup with a
        // duration, so no transition is running afterwards.
        labelElement.TargetGroup = "panel";
        Assert.Equal(new Color(0, 0, 128 / 255f), label.Color);
        Assert.False(labelElement.IsTransitioning);
    }

    [Fact]
    public void AnElementWithoutColourAlphaKeepsItsOwnAlphaThroughChangesAndTransitions()
    {
        using var assets = new TempFolder();
        assets.WriteFile("ThemesData.json", TwoThemes);
        using var host = new TestHost(assets.Path);
        var sceneObject = new SceneObject("label");
        // Built while inactive so that the sprite's alpha, the alpha flag and the group are in
        // place before the element first becomes active.
        sceneObject.SetActive(false);
        var sprite = sceneObject.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 1, 1, 0.25f);
        var element = sceneObject.AddComponent<ThemedElement>();
        element.useColorAlpha = false;
        element.TargetGroup = "label";
        sceneObject.SetActive(true);

        // The label entry has alpha 128/255, but with useColorAlpha off the sprite's own 0.25
        // stays.
        Assert.Equal(new Color(0, 0, 1, 0.25f), sprite.Color);
        element.SetTargetGroup("panel", Ease.Linear, 0.5f);
        host.Host.FrameStep = 0.25;
        // Four frames of 0.25 s make 1 s, twice the duration, so the end colour is reached with
        // time to spare. Panel red is opaque in the theme, yet the alpha is still 0.25.
        host.Step(4);
        Assert.Equal(new Color(1, 0, 0, 0.25f), sprite.Color);
    }

    [Fact]
    public void ATransitionMovesOverItsDurationAndANewOneStartsFromWhereTheOldOneStopped()
    {
        using var assets = new TempFolder();
        // Makes the Light label opaque green. Between red and green, R falls by as much as G
        // rises, which the check R = 1 - G relies on.
        assets.WriteFile("ThemesData.json", TwoThemes.Replace("#800000FF", "#FF00FF00"));
        using var host = new TestHost(assets.Path);
        host.Host.FrameStep = 0.25;
        host.Step();
        var sprite = NewElement("panel", out var element);

        element.SetTargetGroup("label", Ease.Linear, 1f);
        Assert.True(element.IsTransitioning);
        // The first frames may still show the starting colour, so the test waits for the first
        // change and does not count on an exact frame.
        StepUntilChanged(host, sprite, new Color(1, 0, 0));
        host.Step();
        var stoppedAt = sprite.Color;
        Assert.InRange(stoppedAt.G, 0.01f, 0.99f);
        Assert.Equal(1 - stoppedAt.G, stoppedAt.R, 4);

        // A theme change during a transition ends it and sets the Dark label colour, white,
        // straight away.
        ThemeManager.current!.SetCurrentTheme("Dark");
        Assert.False(element.IsTransitioning);
        Assert.Equal(new Color(1, 1, 1), sprite.Color);

        element.SetTargetGroup("panel", Ease.Linear, 1f);
        var before = sprite.Color;
        // The move goes from white to the dark blue panel, so R runs from 1 to 0. A value strictly
        // between them shows a gradual start, not a jump to the target.
        StepUntilChanged(host, sprite, before);
        Assert.True(sprite.Color.R < 1 && sprite.Color.R > 0, "the new transition starts from the present colour");
        // Eight frames of 0.25 s are 2 s, longer than the 1 s transition. No tween may be left
        // playing after it.
        host.Step(8);
        Assert.Equal(new Color(0, 0, 128 / 255f), sprite.Color);
        Assert.False(element.IsTransitioning);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void AZeroDurationSetsTheColourAtOnceAndStopsARunningTransition()
    {
        using var assets = new TempFolder();
        assets.WriteFile("ThemesData.json", TwoThemes);
        using var host = new TestHost(assets.Path);
        host.Host.FrameStep = 0.25;
        var sprite = NewElement("panel", out var element);

        element.SetTargetGroup("label", Ease.Linear, 1f);
        host.Step(2);
        // Called in the middle of the 1 s transition, so the zero duration has to cancel that one
        // as well as set the colour.
        element.SetTargetGroup("panel", Ease.Linear, 0f);

        Assert.Equal(new Color(1, 0, 0), sprite.Color);
        Assert.False(element.IsTransitioning);
        // Gives the cancelled transition 2 s in which it could still write; the colour must stay
        // red.
        host.Step(8);
        Assert.Equal(new Color(1, 0, 0), sprite.Color);
    }

    [Fact]
    public void AnUnknownGroupIsAnErrorAndAnObjectWithoutColourHolderIsAWarning()
    {
        using var assets = new TempFolder();
        assets.WriteFile("ThemesData.json", TwoThemes);
        using var host = new TestHost(assets.Path);
        NewElement("panel", out var element);

        // The setter itself throws, so a wrong group name shows up at the assignment.
        var error = Assert.Throws<InvalidOperationException>(() => element.TargetGroup = "title");
        Assert.Equal("Unknown target group: title", error.Message);

        // The object has nothing that holds a colour, so the element logs a warning with the
        // object's name and does not throw.
        new SceneObject("bare").AddComponent<ThemedElement>();
        Assert.Contains("ThemedElement: No supported component found (name: bare)", host.Messages(LogType.Warning));
    }

    [Theory]
    [InlineData("graphic")]
    [InlineData("sprite")]
    [InlineData("text")]
    [InlineData("camera")]
    public void EverySupportedColourHolderIsThemed(string kind)
    {
        using var assets = new TempFolder();
        assets.WriteFile("ThemesData.json", TwoThemes);
        using var host = new TestHost(assets.Path);
        // The UI image gets an object with a RectTransform; the other kinds use the default one.
        var sceneObject = kind == "graphic" ? new SceneObject(kind, new Kiln.UI.RectTransform()) : new SceneObject(kind);
        sceneObject.SetActive(false);
        // These are functions, not values, because the component does not exist yet and its colour
        // is read twice, before and after the theme change. The last arm serves the camera, whose
        // themed colour is its background.
        Func<Color> colour = kind switch
        {
            "graphic" => () => sceneObject.GetComponent<Kiln.UI.Image>()!.Color,
            "sprite" => () => sceneObject.GetComponent<SpriteRenderer>()!.Color,
            "text" => () => sceneObject.GetComponent<TextRenderer>()!.Color,
            _ => () => sceneObject.GetComponent<Camera>()!.BackgroundColor,
        };
        // The cast in the first arm gives the switch a common type; the four component types alone
        // offer none, and it would not compile.
        _ = kind switch
        {
            "graphic" => (Component)sceneObject.AddComponent<Kiln.UI.Image>(),
            "sprite" => sceneObject.AddComponent<SpriteRenderer>(),
            "text" => sceneObject.AddComponent<TextRenderer>(),
            _ => sceneObject.AddComponent<Camera>(),
        };
        var element = sceneObject.AddComponent<ThemedElement>();
        element.TargetGroup = "panel";
        sceneObject.SetActive(true);

        Assert.Equal(new Color(1, 0, 0), colour());
        ThemeManager.current!.UseNextTheme();
        Assert.Equal(new Color(0, 0, 128 / 255f), colour());
        // The colour holder was added before the themed element and sits at index 1; the element
        // must have picked exactly that component.
        Assert.Same(sceneObject.Components[1], element.ThemedComponent);
    }

    [Fact]
    public void AfterQuitNoManagerIsCreated()
    {
        using var assets = new TempFolder();
        assets.WriteFile("ThemesData.json", TwoThemes);
        using var host = new TestHost(assets.Path);
        // Reading the property creates the manager, so there is one in the scene before the engine
        // quits.
        Assert.NotNull(ThemeManager.current);

        host.Engine.NotifyQuit();

        Assert.Null(ThemeManager.current);
        // A new element looks for a theme after the quit. The count below, inactive objects
        // included, shows that it did not bring a second manager into being.
        new SceneObject("late").AddComponent<ThemedElement>();
        Assert.Single(host.Engine.Scene.FindComponentsOfType<ThemeManager>(includeInactive: true));
    }

    /// <summary>
    /// Makes a sprite and its themed element on an object that stays inactive until the group is
    /// set, so the element starts with the right group. The callers start their host first, and the
    /// sprite is returned for checks on its colour.
    /// </summary>
    private static SpriteRenderer NewElement(string group, out ThemedElement element)
    {
        var sceneObject = new SceneObject(group);
        sceneObject.SetActive(false);
        var sprite = sceneObject.AddComponent<SpriteRenderer>();
        element = sceneObject.AddComponent<ThemedElement>();
        element.TargetGroup = group;
        sceneObject.SetActive(true);
        return sprite;
    }

    /// <summary>
    /// Steps until the colour differs from the given one, for at most 8 frames. It does not fail
    /// when nothing changes, so the caller's next assertion has to catch that.
    /// </summary>
    private static void StepUntilChanged(TestHost host, SpriteRenderer sprite, Color from)
    {
        for (var i = 0; i < 8 && sprite.Color == from; i++)
        {
            host.Step();
        }
    }
}
