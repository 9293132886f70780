/*
 * Drives the modal dialog through a simulated UI and checks what is on screen at chosen moments of
 * its opening and closing animations. Each test builds its own UiHarness, opens the dialog
 * directly or through the back key, lets simulated time pass, then answers by tap, by a direct
 * call or by back. The dialog is reached through a static instance, so the harness must exist
 * before it is touched. IsOpen and the canvas's active flag are checked separately because they
 * change at different moments.
 */
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The modal dialog's timings and answers, and the exit question the back key asks.</summary>
public class DialogTests
{
    private static PopUp Dialog => PopUp.Instance!;

    [Fact]
    public void ExitQuestion_ShowsBothButtons_AndCountsAsOpenOnlyFromTheSettleStep()
    {
        using var ui = new UiHarness();
        Navigation.Instance!.Back();

        Assert.True(Dialog.canvas.activeSelf);
        Assert.Equal(Navigation.EXIT_QUESTION, Dialog.details.text);
        Assert.True(Dialog.submit.activeSelf);
        Assert.True(Dialog.cancel.activeSelf);
        Assert.Equal("YES", Dialog.submitTextValue.text);
        Assert.Equal("NO", Dialog.cancelTextValue.text);
        // The canvas is up at once, but the settle step comes between 0.15 s and 0.25 s after
        // opening; the two IsOpen checks bracket it.
        ui.Seconds(0.15f);
        Assert.False(Dialog.IsOpen());
        ui.Seconds(0.1f);
        Assert.True(Dialog.IsOpen());
        ui.Seconds(0.3f);
        Assert.Equal(new Vector3(1, 1, 0), Dialog.popUpBox.transform.localScale);
        Assert.Equal(0.7f, Dialog.panel.color.a, 3);
    }

    [Fact]
    public void AnEmptyLabelHidesItsButton()
    {
        using var ui = new UiHarness();
        Dialog.Open("", "THERE WAS A PROBLEM CONNECTING TO NETWORK!", "", "OK");
        ui.Frame();
        Assert.False(Dialog.submit.activeSelf);
        Assert.True(Dialog.cancel.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SubmitCallback_RunsAfterTheCloseAnimation_OrBeforeItWithoutAnimation(bool cancelAnimation)
    {
        using var ui = new UiHarness();
        Vector3? boxScaleAtCallback = null;
        bool? canvasActiveAtCallback = null;
        int calls = 0;
        Dialog.Open("", "Q", "YES", "NO", cancelAnimation, _ =>
        {
            calls++;
            boxScaleAtCallback = Dialog.popUpBox.transform.localScale;
            canvasActiveAtCallback = Dialog.canvas.activeSelf;
        }, _ => Assert.Fail("cancel must not be called"));
        ui.Seconds(0.5f);

        // With cancelAnimation the callback has run by the time the tap returns, with the box
        // still at full scale. Without it, the call waits until the box has shrunk to zero and the
        // canvas is off.
        ui.Tap(Dialog.submit);
        if (cancelAnimation)
        {
            Assert.Equal(1, calls);
            Assert.Equal(new Vector3(1, 1, 0), boxScaleAtCallback);
            Assert.True(canvasActiveAtCallback);
        }
        else Assert.Equal(0, calls);
        Assert.True(Dialog.IsOpen());

        ui.Seconds(0.45f);
        // Still one: the end of the closing must not repeat a callback that already ran at the
        // tap.
        Assert.Equal(1, calls);
        Assert.False(Dialog.IsOpen());
        Assert.False(Dialog.canvas.activeSelf);
        if (!cancelAnimation)
        {
            Assert.Equal(Vector3.Zero, boxScaleAtCallback);
            Assert.False(canvasActiveAtCallback);
        }
    }

    [Fact]
    public void BackWhileOpen_ClosesWithoutCallbacks_InsteadOfAskingAgain()
    {
        using var ui = new UiHarness();
        bool called = false;
        Dialog.Open("", "Q", "YES", "NO", false, _ => called = true, _ => called = true);
        ui.Seconds(0.5f);
        ui.PressBack();
        ui.Seconds(0.5f);

        Assert.False(Dialog.IsOpen());
        Assert.False(Dialog.canvas.activeSelf);
        Assert.False(called);
    }

    [Fact]
    public void BackDuringTheOpeningAnimation_FallsThroughToTheOtherCases()
    {
        using var ui = new UiHarness();
        ui.PressBack();
        // The first press has only begun the opening, so IsOpen is false and the second press
        // cannot take the branch that closes an open dialog.
        Assert.False(Dialog.IsOpen());
        ui.PressBack();
        ui.Seconds(0.5f);

        // The second press asked again (the exit question re-opened) rather than closing the dialog.
        Assert.True(Dialog.IsOpen());
        Assert.True(Dialog.canvas.activeSelf);
    }

    [Fact]
    public void PressingAButtonDuringTheOpeningAnimation_ClosesTheDialog()
    {
        using var ui = new UiHarness();
        bool cancelled = false;
        Dialog.Open("", "Q", "YES", "NO", false, null, _ => cancelled = true);
        ui.Frame(3);
        Dialog.Cancel();
        ui.Seconds(0.8f);

        Assert.True(cancelled);
        Assert.False(Dialog.IsOpen());
        Assert.False(Dialog.canvas.activeSelf);
    }

    [Fact]
    public void OpenWhileClosing_KeepsTheNewDialogOnScreen()
    {
        using var ui = new UiHarness();
        Dialog.Open("", "FIRST", "YES", "NO");
        ui.Seconds(0.5f);
        Dialog.Close();
        // Stops part of the way through the closing. The full second after the second Open lets
        // any leftover closing step come due; one still running would hide the new dialog or
        // shrink its box.
        ui.Seconds(0.2f);
        Dialog.Open("", "SECOND", "OK", "");
        ui.Seconds(1);

        Assert.True(Dialog.IsOpen());
        Assert.True(Dialog.canvas.activeSelf);
        Assert.Equal("SECOND", Dialog.details.text);
        Assert.Equal(new Vector3(1, 1, 0), Dialog.popUpBox.transform.localScale);
    }

    [Fact]
    public void ClosingTheRevivePanel_CallsBackAtOnce()
    {
        using var ui = new UiHarness();
        Dialog.revivePopUp = new SceneObject("RevivePanel", Dialog.canvas);
        Dialog.OpenRevivePopUp(null, null);
        Assert.True(Dialog.IsOpen());
        bool called = false;
        // No time is stepped between here and the checks, so the callback, the open state and the
        // canvas must all change inside Close itself.
        Dialog.Close(_ => called = true);

        Assert.True(called);
        Assert.False(Dialog.IsOpen());
        Assert.False(Dialog.canvas.activeSelf);
    }
}
