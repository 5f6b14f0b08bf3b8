/*
 * Checks how a Button's selection state, tint and click count react to pointer, keyboard and
 * interactability changes. The test framework builds a new instance for each test, so the
 * constructor gives each one a new scene with one button, a second panel to click instead, and a
 * click counter at zero. Tests feed input through the scene, let frames run and then read the
 * results. Input set directly on the host needs a Step before its effect is read, while the tests
 * read results straight after MoveTo and Click.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class ButtonTests : IDisposable
{
    /// <summary>
    /// Each state has its own colour, so a colour check also tells which state the button shows.
    /// Disabled differs in alpha too, which makes the alpha comparison in AssertColor matter.
    /// </summary>
    private static readonly ColorBlock s_colors = new(new Color(1, 1, 1), new Color(0.8f, 0.8f, 0.8f), new Color(0.4f, 0.4f, 0.4f),
        new Color(0.9f, 0.9f, 0.5f), new Color(0.2f, 0.2f, 0.2f, 0.5f), ColorMultiplier: 1, FadeDuration: 0.25f);

    private readonly UiScene _ui = new();
    private readonly Button _button;
    private readonly Image _image;
    private int _clicks;

    public ButtonTests()
    {
        // The button covers x 100 to 300 and y 100 to 150, so (150, 120) is on it and (50, 50) is
        // not.
        _image = UiScene.Panel(_ui.CanvasObject, "button", new Vector2(100, 100), new Vector2(200, 50));
        _button = _image.SceneObject.AddComponent<Button>();
        _button.Colors = s_colors;
        _button.OnClick.AddListener(() => _clicks++);
        UiScene.Panel(_ui.CanvasObject, "elsewhere", new Vector2(500, 100), new Vector2(100, 100));
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>Steps until a fade started in the last frame has run its course.</summary>
    private void Settle() => _ui.Host.Step(3);

    [Fact]
    public void TheStateFollowsHoverPressSelectionAndRelease()
    {
        var states = new List<SelectionState>();
        void Record() => states.Add(_button.CurrentSelectionState);

        _ui.MoveTo(150, 120);
        Record();
        _ui.Host.Input.PressButton();
        _ui.Host.Step();
        Record();
        // The pointer leaves with the button still held. The press has already selected the
        // object, so it shows Selected, and coming back while held shows Pressed again.
        _ui.MoveTo(50, 50);
        Record();
        _ui.MoveTo(150, 120);
        Record();
        _ui.Host.Input.ReleaseButton();
        _ui.Host.Step();
        Record();
        // This lands on the other panel, which takes the selection away; with the pointer gone as
        // well, the state falls to Normal.
        _ui.Click(550, 150);
        Record();
        _ui.MoveTo(150, 120);
        Record();

        Assert.Equal([SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Selected, SelectionState.Pressed,
            SelectionState.Selected, SelectionState.Normal, SelectionState.Highlighted], states);
        // Press and release both happened on the button, so leaving in between did not cost the
        // click. The later click went to the other panel.
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void AModalOverlayKeepsClicksFromTheUiUntilTheFrameAfterItCloses()
    {
        _ui.Engine.Input.BeginOverlayCapture();
        _ui.Click(150, 120);
        Assert.Equal(0, _clicks);
        Assert.False(_ui.EventSystem.IsPointerOverUI());

        // The click that closes the overlay is its own: nothing beneath hears it in that frame.
        _ui.Engine.Input.EndOverlayCapture();
        Assert.True(_ui.Engine.Input.CapturedByOverlay);
        _ui.Host.Step();
        Assert.False(_ui.Engine.Input.CapturedByOverlay);
        _ui.Click(150, 120);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void TheTintCrossFadesToTheStateColourOverTheFadeDurationOnRealTime()
    {
        // Scaled time stands still from here, so the fade can advance only if it runs on real
        // time.
        _ui.Engine.Time.TimeScale = 0;
        _ui.MoveTo(150, 120);
        // The frame that starts the fade does not advance it yet. The next one reaches the
        // midpoint between 1 and 0.8, which is 0.9, and the one after that reaches 0.8.
        Assert.Equal(Color.White, _image.RendererColor);
        _ui.Host.Step();
        AssertColor(new Color(0.9f, 0.9f, 0.9f), _image.RendererColor);
        _ui.Host.Step();
        AssertColor(s_colors.Highlighted, _image.RendererColor);
        // The fade works on the renderer colour and leaves the graphic's own colour alone.
        Assert.Equal(Color.White, _image.Color);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    public void ADisabledButtonShowsTheDisabledColourAndIgnoresClicks(string how)
    {
        if (how == "button not interactable")
        {
            _button.Interactable = false;
        }
        else
        {
            _button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        }
        _ui.Click(150, 120);
        Settle();

        Assert.Equal(SelectionState.Disabled, _button.CurrentSelectionState);
        AssertColor(s_colors.Disabled, _image.RendererColor);
        Assert.Equal(0, _clicks);
        Assert.Null(_ui.EventSystem.SelectedObject);
    }

    [Fact]
    public void MakingASelectedButtonNonInteractableDeselectsItAndTurningTheGroupBackRestoresIt()
    {
        _ui.Click(150, 120);
        Assert.Equal(_button.SceneObject, _ui.EventSystem.SelectedObject);
        _button.Interactable = false;
        // The selection is dropped at once, without a frame in between.
        Assert.Null(_ui.EventSystem.SelectedObject);

        _button.Interactable = true;
        var group = _button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Assert.Equal(SelectionState.Disabled, _button.CurrentSelectionState);
        group.Interactable = true;
        // The pointer still rests on the button after the click, hence Highlighted. It is not
        // Selected, because regaining interactability does not bring the lost selection back.
        Assert.Equal(SelectionState.Highlighted, _button.CurrentSelectionState);
    }

    [Fact]
    public void SubmitClicksTheSelectedButton()
    {
        _ui.Click(150, 120);
        _ui.Host.Input.TapKey(Key.Enter);
        _ui.Host.Step();
        // One click comes from the pointer, which also selects the button, and one from Enter,
        // which goes to the selected object.
        Assert.Equal(2, _clicks);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Three decimals absorb the rounding that a fade leaves in its floats.
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
