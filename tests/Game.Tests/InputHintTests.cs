/*
 * Shows the gameplay page on the UI harness, replays a row's presses and reads back the tutorial
 * labels. A row joins its presses with " then ", and the last one decides the wording; "none"
 * presses nothing and expects the touch wording. The page is shown and stepped before the first
 * press, and a frame runs after each press and each tutorial call, so the labels are read only
 * once the page has updated.
 */
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Tests;

/// <summary>The HUD's hints speak of the input the player last pressed with.</summary>
public class InputHintTests
{
    public static TheoryData<string, string, string> Presses => new()
    {
        { "none", "SLIDE TO STEER", "TAP TO GRAB A HOOK" },
        { "pointer", "SLIDE TO STEER", "TAP TO GRAB A HOOK" },
        { "keys", "ARROWS TO STEER", "PRESS SPACE TO GRAB A HOOK" },
        { "pad", "STICK TO STEER", "PRESS A TO GRAB A HOOK" },
        { "keys then pointer", "SLIDE TO STEER", "TAP TO GRAB A HOOK" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void TheHintsNameTheLastInput_AndStayOnOneLine(string presses, string steer, string tap)
    {
        using var ui = new UiHarness();
        GlobalData.isReviveTaken = true; // leave the menu at once
        UiHarness.Manager.Show(UiHarness.Manager.gamePlayPrefab!, true, false);
        ui.Frame(2);
        GlobalData.isReviveTaken = false;
        foreach (var press in presses.Split(" then "))
        {
            if (press == "pointer")
            {
                Input.SetButton(0, true);
                Input.SetButton(0, false);
            }
            if (press is "keys" or "pad")
            {
                // The pad and keys rows send the same key, so this call alone tells them apart. It
                // comes before the key goes down, so that the press counts as the pad's.
                if (press == "pad") Input.NotePadPress();
                Input.SetKey(Key.LeftShift, true);
                Input.SetKey(Key.LeftShift, false);
            }
            ui.Frame();
        }
        var hud = UIGamePlay.Instance!;
        UIGamePlay.ShowTapTutorial();
        ui.Frame();
        var tapLabel = UiHarness.Find(hud.tapTutorial!, "Hint").GetComponent<UiText>()!;
        Assert.Equal(tap, tapLabel.text);
        Assert.Equal(1, tapLabel.lineCount);
        UIGamePlay.HideTapTutorial();
        UIGamePlay.ShowSlideTutorial();
        ui.Frame();
        foreach (var name in new[] { "Hint", "HintShadow" })
            Assert.Equal(steer, UiHarness.Find(hud.slideTutorial!, name).GetComponent<UiText>()!.text);
    }
}
