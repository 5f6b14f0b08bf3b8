using Kiln;

namespace Brimvale.Tests.Board;

/// <summary>The board's keys on the board scene, driven by scripted key input frame by frame.</summary>
[Collection(PointerOverUiCollection.Name)]
public sealed class BoardKeyboardTests : IDisposable
{
    private readonly BoardFixture _board = new();
    private readonly List<string> _events = [];
    private bool _inFront = true;

    public BoardKeyboardTests()
    {
        _board.ShowAndSettle();
        var keys = _board.Grid.keyboard;
        keys.inFront = () => _inFront;
        keys.KeyPressed = ch => _events.Add($"key {ch}");
        keys.DeletePressed = () => _events.Add("delete");
        keys.ArrowPressed = (dx, dy) => _events.Add($"arrow {dx} {dy}");
        keys.SpacePressed = () => _events.Add("space");
    }

    private HeadlessHost Host => _board.Host;

    public void Dispose() => _board.Dispose();

    /// <summary>Presses the keys (and types the text) in one frame, then releases them in the next.</summary>
    private void Frame(string typed, params Key[] keys)
    {
        if (typed.Length > 0)
        {
            Host.Input.Type(typed);
        }
        foreach (var key in keys)
        {
            Host.Input.PressKey(key);
        }
        Host.Step();
        foreach (var key in keys)
        {
            Host.Input.ReleaseKey(key);
        }
        Host.Step();
    }

    [Fact]
    public void TypedCharactersArriveInOrderFoldedLikeTheDictionariesAndTheDeleteKeysOncePerFrame()
    {
        Host.Input.Type("ab");
        Frame("ÉàÇ", Key.Delete, Key.Backspace);

        Assert.Equal(["key A", "key B", "key E", "key A", "key C", "delete"], _events);
    }

    [Theory]
    [InlineData(new[] { Key.Left }, "arrow -1 0")]
    [InlineData(new[] { Key.Right }, "arrow 1 0")]
    [InlineData(new[] { Key.Up }, "arrow 0 -1")]
    [InlineData(new[] { Key.Down }, "arrow 0 1")]
    [InlineData(new[] { Key.Space }, "space")]
    [InlineData(new[] { Key.Space, Key.Down, Key.Right }, "arrow 1 0")]
    [InlineData(new[] { Key.Space, Key.Up }, "arrow 0 -1")]
    public void EachFrameTakesOneArrowOrSpaceAfterTheLettersAndTheDelete(Key[] keys, string expected)
    {
        Frame("q", [Key.Backspace, .. keys]);

        Assert.Equal(["key Q", "delete", expected], _events);
        Frame("", keys);
        Assert.Equal(expected, _events[^1]);
        Assert.Equal(4, _events.Count);
    }

    /// <summary>
    /// Covered (another screen or a popup in front, UI input off), under a platform dialog or off: the keys are not
    /// the board's. Hidden (a board still loading), they stay its own but reach nothing.
    /// </summary>
    [Theory]
    [InlineData("covered", false)]
    [InlineData("platform dialog", false)]
    [InlineData("input off", false)]
    [InlineData("hidden", true)]
    public void NoKeyReachesTheBoardWhileItDoesNotTakeKeysOrIsHidden(string why, bool stillItsKeys)
    {
        var keys = _board.Grid.keyboard;
        Assert.True(keys.TakesKeys);
        switch (why)
        {
            case "covered":
                _inFront = false;
                break;
            case "platform dialog":
                Host.Engine.Input.BeginOverlayCapture();
                break;
            case "input off":
                _board.Grid.InputEnabled = false;
                break;
            default:
                _board.Grid.SceneObject.SetActive(false);
                break;
        }

        Frame("ab", Key.Backspace, Key.Left, Key.Space);

        Assert.Equal(stillItsKeys, keys.TakesKeys);
        Assert.Empty(_events);
    }
}
