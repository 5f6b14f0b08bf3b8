/*
 * Checks how pointer input becomes UI events: which graphic is hit, which object hears the event,
 * and in what order. Small listener components write "name.event" entries into one shared journal,
 * so a single list comparison proves both the receivers and their order across objects. Tests
 * place panels at known pixel rectangles, drive the pointer through the scene and compare the
 * journal or the current raycast. Child panels are positioned relative to their parent, so a child
 * at (10, 10) in a panel at (100, 100) starts at (110, 110).
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class EventTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _ui.Dispose();

    /// <summary>Writes every UI event it hears into the journal, tagged with its object's name.</summary>
    private sealed class Listener : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISelectHandler, IDeselectHandler
    {
        /// <summary>
        /// Tests replace this list with their own journal, so that entries from several objects
        /// fall into one sequence.
        /// </summary>
        public List<string> Journal = [];

        public void OnPointerDown(PointerEventData eventData) => Journal.Add(Name + ".down");

        public void OnPointerUp(PointerEventData eventData) => Journal.Add(Name + ".up");

        public void OnPointerClick(PointerEventData eventData) => Journal.Add(Name + ".click");

        public void OnPointerEnter(PointerEventData eventData) => Journal.Add(Name + ".enter");

        public void OnPointerExit(PointerEventData eventData) => Journal.Add(Name + ".exit");

        public void OnBeginDrag(PointerEventData eventData) => Journal.Add(Name + ".begin-drag");

        public void OnDrag(PointerEventData eventData) => Journal.Add(Name + ".drag");

        public void OnEndDrag(PointerEventData eventData) => Journal.Add(Name + ".end-drag");

        public void OnSelect(BaseEventData eventData) => Journal.Add(Name + ".select");

        public void OnDeselect(BaseEventData eventData) => Journal.Add(Name + ".deselect");
    }

    /// <summary>Hears only clicks.</summary>
    private sealed class ClickListener : Component, IPointerClickHandler
    {
        public List<string> Journal = [];

        public void OnPointerClick(PointerEventData eventData) => Journal.Add(Name + ".click");
    }

    private Image Panel(SceneObject parent, string name, float x, float y, float w, float h) =>
        UiScene.Panel(parent, name, new Vector2(x, y), new Vector2(w, h));

    [Fact]
    public void AClickGoesToTheNearestHandlerAboveTheTopmostGraphic()
    {
        var panel = Panel(_ui.CanvasObject, "panel", 100, 100, 200, 200);
        panel.SceneObject.AddComponent(new Listener { Journal = _journal });
        // The label covers 110 to 160 on both axes and has no handler, so it is hit at (120, 120)
        // but cannot hear the click itself.
        var label = Panel(panel.SceneObject, "label", 10, 10, 50, 50);
        Panel(_ui.CanvasObject, "sibling", 400, 100, 50, 50).SceneObject.AddComponent(new Listener { Journal = _journal });

        _ui.Click(120, 120);

        // The raycast still names the label, although the events climbed to the panel. The
        // sibling's absence from the journal shows that they did not spread sideways.
        Assert.Equal(label.SceneObject, _ui.InputModule.Pointer!.CurrentRaycast!.Value.SceneObject);
        Assert.Equal(["panel.enter", "panel.down", "panel.up", "panel.click"], _journal);
    }

    [Fact]
    public void TheLaterSiblingAndTheHigherCanvasAreOnTop()
    {
        var below = Panel(_ui.CanvasObject, "below", 100, 100, 100, 100);
        var above = Panel(_ui.CanvasObject, "above", 150, 150, 100, 100);
        // Both panels contain (175, 175), as they overlap from 150 to 200 on each axis, so the
        // later sibling has to win.
        _ui.MoveTo(175, 175);
        Assert.Equal(above, _ui.InputModule.Pointer!.CurrentRaycast!.Value.Graphic);

        // The second canvas needs its own raycaster for its graphics to be hit. Its panel covers
        // 100 to 120, on top of a corner of the first canvas's lower panel.
        var overlayObject = UiObject.Create("overlay canvas");
        var overlay = overlayObject.AddComponent<Canvas>();
        overlayObject.AddComponent<GraphicRaycaster>();
        var top = Panel(overlayObject, "top", 100, 100, 20, 20);
        _ui.MoveTo(110, 110);
        Assert.Equal(top, _ui.InputModule.Pointer!.CurrentRaycast!.Value.Graphic);

        // An order of -1 sinks the whole canvas below the first one. The point (111, 110) still
        // lies in both panels, so the hit changes because of the order and not the position.
        overlay.SortingOrder = -1;
        _ui.MoveTo(111, 110);
        Assert.Equal(below, _ui.InputModule.Pointer!.CurrentRaycast!.Value.Graphic);
    }

    /// <summary>
    /// Each name must match a case in the test's switch. A name without one would leave the front
    /// panel in place, and the journal would read "front.click".
    /// </summary>
    public static TheoryData<string> Blockers() => ["group lets raycasts through", "raycaster disabled", "input module off", "not a target"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void BlockedPointersHitNothingBelowAndAreNotOverTheUi(string blocker)
    {
        // Both panels share one rectangle, so a click reaches the back one only when the front one
        // lets it through.
        var back = Panel(_ui.CanvasObject, "back", 100, 100, 200, 200);
        back.SceneObject.AddComponent(new ClickListener { Journal = _journal });
        var front = Panel(_ui.CanvasObject, "front", 100, 100, 200, 200);
        front.SceneObject.AddComponent(new ClickListener { Journal = _journal });
        // These defaults suit the two cases that take just the front panel out of the way: the
        // back panel is hit and the pointer is still over the UI. The other two cases stop hit
        // testing altogether, so nothing is heard and the pointer is not over the UI.
        var expectedOverUi = true;
        var expected = "back.click";
        switch (blocker)
        {
            case "group lets raycasts through":
                front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "not a target":
                front.RaycastTarget = false;
                break;
            case "raycaster disabled":
                _ui.Raycaster.Enabled = false;
                (expectedOverUi, expected) = (false, "");
                break;
            case "input module off":
                _ui.InputModule.Enabled = false;
                (expectedOverUi, expected) = (false, "");
                break;
        }

        // Press and release get a frame each, so that the over-UI answer can be read while the
        // pointer is down.
        _ui.Host.Input.PointerDown(150, 150);
        _ui.Host.Step();
        Assert.Equal(expectedOverUi, _ui.Engine.UI.IsPointerOverUI);
        _ui.Host.Input.PointerUp(150, 150);
        _ui.Host.Step();

        Assert.Equal(expected, string.Join(",", _journal));
    }

    [Fact]
    public void ARaycasterDisabledOnANestedCanvasBlocksItsGraphicsButNotTheRest()
    {
        // The nested canvas has its own raycaster, while the bar stays directly under the outer
        // canvas.
        var screen = UiScene.Box(_ui.CanvasObject, "screen", Vector2.Zero, new Vector2(800, 600));
        screen.AddComponent<Canvas>();
        var screenRaycaster = screen.AddComponent<GraphicRaycaster>();
        Panel(screen, "button", 100, 100, 100, 100).SceneObject.AddComponent(new ClickListener { Journal = _journal });
        Panel(_ui.CanvasObject, "bar", 500, 100, 100, 100).SceneObject.AddComponent(new ClickListener { Journal = _journal });
        // With the inner raycaster off, the outer one must not pick up the nested canvas's button
        // in its place.
        screenRaycaster.Enabled = false;

        _ui.Click(150, 150);
        _ui.Click(550, 150);

        Assert.Equal(["bar.click"], _journal);
    }

    [Fact]
    public void EnterAndExitReachEveryObjectThePointerLeftOrReachedDeepestFirst()
    {
        // The outer panel spans 100 to 400. Inside it, b covers x 100 to 200 and c covers x 300 to
        // 400, so the three moves go to b, then to c, then off everything.
        var a = Panel(_ui.CanvasObject, "a", 100, 100, 300, 300);
        a.SceneObject.AddComponent(new Listener { Journal = _journal });
        var b = Panel(a.SceneObject, "b", 0, 0, 100, 100);
        b.SceneObject.AddComponent(new Listener { Journal = _journal });
        var c = Panel(a.SceneObject, "c", 200, 0, 100, 100);
        c.SceneObject.AddComponent(new Listener { Journal = _journal });

        _ui.MoveTo(150, 150);
        _ui.MoveTo(350, 150);
        _ui.MoveTo(700, 500);

        // Going from b to c never leaves their parent, so a hears no exit until the last move.
        Assert.Equal(["b.enter", "a.enter", "b.exit", "c.enter", "c.exit", "a.exit"], _journal);
    }

    [Fact]
    public void ADragBeginsPastTheThresholdCancelsThePressOfAnotherObjectAndEndsOnRelease()
    {
        // The item handles presses and clicks but not drags, and its parent handles drags but not
        // presses. One gesture therefore has two receivers, which is what makes the drag cancel
        // the press.
        var list = Panel(_ui.CanvasObject, "list", 100, 100, 300, 300);
        list.SceneObject.AddComponent<DragOnly>().Journal = _journal;
        var item = Panel(list.SceneObject, "item", 0, 0, 300, 50);
        item.SceneObject.AddComponent(new ClickListener { Journal = _journal });
        item.SceneObject.AddComponent<DownUpOnly>().Journal = _journal;
        _ui.EventSystem.PixelDragThreshold = 10;

        _ui.Host.Input.PointerDown(150, 120);
        _ui.Host.Step();
        // From y 120 to 129 is 9 pixels, under the threshold of 10, so nothing but the press is
        // heard. The next move brings the distance to 11 and starts the drag.
        _ui.MoveTo(150, 129);
        Assert.Equal(["item.down"], _journal);
        _ui.MoveTo(150, 131);
        _ui.MoveTo(150, 140);
        _ui.Host.Input.PointerUp(150, 140);
        _ui.Host.Step();

        // The item gets its up as soon as the drag begins, before the pointer is released, and no
        // click follows. The starting frame also sends the first drag; the move to 140 sends the
        // second.
        Assert.Equal(["item.down", "list.begin-drag", "item.up", "list.drag", "list.drag", "list.end-drag"], _journal);
    }

    [Fact]
    public void PressingSelectsASelectableAndPressingElsewhereDeselectsIt()
    {
        var button = Panel(_ui.CanvasObject, "button", 100, 100, 100, 50).SceneObject.AddComponent<Button>();
        button.SceneObject.AddComponent(new Listener { Journal = _journal });
        // This panel has no handlers and cannot be selected, yet pressing it still clears the
        // selection.
        Panel(_ui.CanvasObject, "empty", 400, 100, 100, 50);

        _ui.Click(150, 120);
        Assert.Equal(button.SceneObject, _ui.EventSystem.SelectedObject);
        _ui.Click(450, 120);
        Assert.Null(_ui.EventSystem.SelectedObject);
        // Counting single entries leaves the pointer events in the same journal out of the check,
        // while still catching a repeated select or deselect.
        Assert.Equal(1, _journal.Count(entry => entry == "button.select"));
        Assert.Equal(1, _journal.Count(entry => entry == "button.deselect"));
    }

    [Fact]
    public void ThePointerOverUiTestIsAnsweredForTheFrameBeforeComponentUpdates()
    {
        Panel(_ui.CanvasObject, "panel", 100, 100, 100, 100);
        // The probe sits outside the canvas and reads the answer in its own frame update. It
        // matches the latest move only if the pointer is processed before components update in
        // that frame.
        var probe = new SceneObject("probe").AddComponent<OverUiProbe>();
        _ui.MoveTo(150, 150);
        Assert.True(probe.SawOverUi);
        _ui.MoveTo(500, 500);
        Assert.False(probe.SawOverUi);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOtherHandlersStillHearTheEvent()
    {
        var panel = Panel(_ui.CanvasObject, "panel", 100, 100, 100, 100);
        // The throwing handler is added ahead of the listener, so an exception that escaped it
        // could keep the listener from hearing the click.
        panel.SceneObject.AddComponent<ThrowingClick>();
        panel.SceneObject.AddComponent(new ClickListener { Journal = _journal });
        _ui.Click(150, 150);
        Assert.Equal(["panel.click"], _journal);
        Assert.Single(_ui.Host.LoggedExceptions);
    }

    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Journal = [];

        public void OnBeginDrag(PointerEventData eventData) => Journal.Add(Name + ".begin-drag");

        public void OnDrag(PointerEventData eventData) => Journal.Add(Name + ".drag");

        public void OnEndDrag(PointerEventData eventData) => Journal.Add(Name + ".end-drag");
    }

    /// <summary>
    /// Having no drag handler here lets the search for one climb from the item to the list.
    /// </summary>
    private sealed class DownUpOnly : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Journal = [];

        public void OnPointerDown(PointerEventData eventData) => Journal.Add(Name + ".down");

        public void OnPointerUp(PointerEventData eventData) => Journal.Add(Name + ".up");
    }

    private sealed class ThrowingClick : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("handler failed");
    }

    private sealed class OverUiProbe : Component
    {
        /// <summary>
        /// Holds the answer from the latest frame update, so a test can read it after the step.
        /// </summary>
        public bool SawOverUi;

        public override void OnFrame() => SawOverUi = Engine.UI.IsPointerOverUI;
    }
}
