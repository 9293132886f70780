/*
 * Checks who gets a press: the UI, a modal canvas, a script that consumes the key, or gameplay.
 * The constructor builds a canvas with a clickable button and a plain panel, plus a Reads
 * behaviour that records what gameplay sees during Update. Tests set raw input, run frames and
 * compare that record with the click count. Updates run in creation order, so Reads comes before
 * whatever a test adds later.
 */
using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Engine.Tests;

/// <summary>Who input belongs to: the UI takes the presses it answers, a modal canvas takes everything, owners take keys first.</summary>
public class InputOwnerTests : IDisposable
{
    private readonly Runtime engine = new();
    private readonly Canvas canvas;
    private readonly Reads reads;
    private int clicks;

    /// <summary>What gameplay sees, read in Update as gameplay does.</summary>
    private sealed class Reads : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) seen.Add("down0");
            if (Input.GetMouseButtonUp(0)) seen.Add("up0");
            if (Input.GetMouseButtonDown(1)) seen.Add("down1");
            if (Input.GetKeyDown(Key.Q)) seen.Add("Q");
            if (Input.GetKeyUp(Key.Q)) seen.Add("Qup");
        }
    }

    /// <summary>
    /// Builds the scene at 1080 x 1920, which the fixed press positions depend on, and runs one
    /// frame so that everything has started before a test sends input.
    /// </summary>
    public InputOwnerTests()
    {
        Screen.width = 1080;
        Screen.height = 1920;
        var root = new SceneObject("Canvas");
        canvas = root.AddComponent<Canvas>();
        var button = new SceneObject("Button", root);
        var rect = UiRect.Of(button);
        rect.sizeDelta = new Vector2(200, 200);
        button.AddComponent<UiImage>();
        button.AddComponent<UiClickable>().onClick.AddListener(() => clicks++);
        // A bare panel answers nothing: a press on it is still gameplay's.
        var panel = new SceneObject("Panel", root);
        UiRect.Of(panel).sizeDelta = new Vector2(200, 200);
        UiRect.Of(panel).anchoredPosition = new Vector2(0, 500);
        panel.AddComponent<UiImage>();
        reads = new SceneObject("Reads").AddComponent<Reads>();
        engine.Frame(1 / 60f);
    }

    public void Dispose()
    {
        Screen.width = 540;
        Screen.height = 960;
    }

    private void Frame() => engine.Frame(1 / 60f);

    /// <summary>
    /// Spreads press and release over two frames so that both edges can be seen. It returns a copy
    /// because the next call clears the shared list.
    /// </summary>
    private List<string> Press(int button, Vector2 at)
    {
        reads.seen.Clear();
        Input.SetPointerPosition(at);
        Input.SetButton(button, true);
        Frame();
        Input.SetButton(button, false);
        Frame();
        return new List<string>(reads.seen);
    }

    /// <summary>
    /// The button is centred at (540, 960) and reaches 100 to each side. The panel is offset by
    /// 500, which puts its centre at 960 + 500 = 1460. The last point is clear of both.
    /// </summary>
    private static readonly Vector2 OnButton = new(540, 960), OnPanel = new(540, 1460), OnNothing = new(100, 100);

    [Fact]
    public void APressOnAnElementThatAnswersIt_IsTheUis_FromPressToRelease()
    {
        Assert.Empty(Press(0, OnButton));
        Assert.Equal(1, clicks);
        Assert.Equal(["down0", "up0"], Press(0, OnPanel));
        Assert.Equal(["down0", "up0"], Press(0, OnNothing));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void UnderAModalCanvas_ButtonsAndKeysAreHidden_ButAnOwnerCanConsumeAKey()
    {
        canvas.modal = true;
        Assert.Empty(Press(0, OnNothing));
        Assert.Empty(Press(1, OnNothing));
        // The modal canvas hides this press from gameplay, yet its own button still answers, so
        // the click count rises to 1.
        Assert.Empty(Press(0, OnButton));
        Assert.Equal(1, clicks);

        int consumed = 0;
        // Asks twice in the same frame: the first call takes the press and the second gets false,
        // so one press counts once even under a modal.
        new SceneObject("Owner").AddComponent<Probe>().onUpdate = () =>
        {
            if (Input.ConsumeKeyDown(Key.Q)) consumed++;
            if (Input.ConsumeKeyDown(Key.Q)) consumed++;
        };
        reads.seen.Clear();
        PressQ();
        Assert.Equal(1, consumed);
        Assert.Empty(reads.seen);
    }

    [Fact]
    public void AConsumedKey_IsHiddenFromThoseWhoReadLater_AndTheNextPressIsFreeAgain()
    {
        bool take = true;
        // The owner is created after the first reader and before the late one. The first has
        // already seen the press when it is consumed, and the late one finds it gone.
        new SceneObject("Owner").AddComponent<Probe>().onUpdate = () => { if (take) Input.ConsumeKeyDown(Key.Q); };
        var late = new SceneObject("Late").AddComponent<Reads>();
        Frame();
        PressQ();
        // The release is missing here: consuming the press also hides its release, even from the
        // reader that saw the press.
        Assert.Equal(["Q"], reads.seen);
        Assert.Empty(late.seen);

        take = false;
        reads.seen.Clear();
        PressQ();
        Assert.Equal(["Q", "Qup"], late.seen);
    }

    private void PressQ()
    {
        Input.SetKey(Key.Q, true);
        Frame();
        Input.SetKey(Key.Q, false);
        Frame();
    }

    /// <summary>
    /// Ownership is settled when the button goes down. The frame between closing the modal and the
    /// release would reveal a held button wrongly handed to gameplay.
    /// </summary>
    [Fact]
    public void APressBegunUnderAModal_StaysHidden_WhenTheModalClosesBeforeItsRelease()
    {
        canvas.modal = true;
        reads.seen.Clear();
        Input.SetPointerPosition(OnNothing);
        Input.SetButton(0, true);
        Frame();
        canvas.modal = false;
        Frame();
        Input.SetButton(0, false);
        Frame();
        Assert.Empty(reads.seen);
    }

    [Theory]
    [InlineData(false, false)] // gameplay's plain read
    [InlineData(true, false)]  // an owner that consumes the key
    [InlineData(true, true)]   // an owner under a modal canvas (the back key of a dialog)
    public void AKeyPressedAndReleasedWithinOneFrame_CountsAsOnePress(bool consume, bool modal)
    {
        canvas.modal = modal;
        int consumed = 0;
        var probe = new SceneObject("Consumer").AddComponent<Probe>();
        probe.onUpdate = () => { if (consume && Input.ConsumeKeyDown(Key.Q)) consumed++; };
        Frame();
        reads.seen.Clear();
        Input.SetKey(Key.Q, true);
        Input.SetKey(Key.Q, false);
        // Both changes arrive before this frame, so looking at the final key state alone would
        // miss the press. The two further frames show that it is not reported again.
        Frame();
        Frame();
        Frame();
        if (consume) Assert.Equal(1, consumed);
        // The reader runs before the consumer (creation order): it sees the press unless a modal hides it.
        Assert.Equal(modal ? [] : ["Q", "Qup"], reads.seen);
    }

    /// <summary>
    /// Lets a test supply its own update step, placed in the update order by when the object is
    /// created; with no action set it does nothing.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? onUpdate;
        protected internal override void Update() => onUpdate?.Invoke();
    }
}
