using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Platform.Overlay;

namespace TetherGlide.Platform.Tests;

/// <summary>The overlay in a headless engine: a game button under it, the overlay mounted on a surviving object.</summary>
public class PlatformOverlayTests
{
    private readonly Runtime engine = Runtime.FreshStart();
    private readonly PlatformOverlay overlay = new(TestLook.Value);
    private int gameClicks;
    private SceneObject? survivor;

    public PlatformOverlayTests()
    {
        Scenes.Register(0, () =>
        {
            // The game's survivor is made once; its reloaded twin destroys itself.
            if (survivor == null)
            {
                survivor = new SceneObject("Services");
                SceneObject.DontDestroyOnLoad(survivor);
            }
            overlay.Mount(survivor);
            var page = new SceneObject("Page");
            page.AddComponent<Canvas>().sortOrder = 0;
            UiKit.Button("Play", page, UiKit.Center, Vector2.Zero, new Vector2(400, 200), TestLook.Value.confirm, "PLAY", 60, TestLook.Value.paper, () => gameClicks++);
        });
        Scenes.LoadImmediately(0);
        engine.Frame(1 / 60f);
    }

    private void TapCentre()
    {
        Input.SetPointerPosition(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Input.SetButton(0, true);
        engine.Frame(1 / 60f);
        Input.SetButton(0, false);
        engine.Frame(1 / 60f);
    }

    private void PressBack()
    {
        Input.SetKey(Key.Escape, true);
        engine.Frame(1 / 60f);
        Input.SetKey(Key.Escape, false);
        engine.Frame(1 / 60f);
    }

    [Fact]
    public void AnOpenSheetTakesThePressesThatWouldReachTheGame()
    {
        TapCentre();
        Assert.Equal(1, gameClicks);

        overlay.Open("sheet", _ => { }, () => { });
        engine.Frame(1 / 60f);
        TapCentre();
        Assert.Equal(1, gameClicks);

        overlay.Close("sheet");
        engine.Frame(1 / 60f);
        TapCentre();
        Assert.Equal(2, gameClicks);
    }

    [Fact]
    public void SheetsTakeTurns_AndTheBackKeyGoesToTheOpenOneOnly()
    {
        var backs = new List<string>();
        overlay.Open("first", _ => { }, () => backs.Add("first"));
        overlay.Open("second", _ => { }, () => backs.Add("second"));
        Assert.Equal("first", overlay.openSheet);

        overlay.Close("second");
        Assert.Equal("first", overlay.openSheet);
        PressBack();
        Assert.Equal(["first"], backs);
        Assert.False(Input.GetKeyDown(Key.Escape));

        overlay.Close("first");
        Assert.Equal("second", overlay.openSheet);
        overlay.Close("second");
        Assert.False(overlay.isOpen);
        PressBack();
        Assert.Equal(["first"], backs);
    }

    [Fact]
    public void AnOpenSheetStaysUpAcrossASceneReload()
    {
        overlay.Open("sheet", root => UiKit.Label("Text", root, UiKit.Center, Vector2.Zero, new Vector2(600, 100), "HELLO", 50, TestLook.Value.ink), () => { });
        engine.Frame(1 / 60f);

        Scenes.LoadImmediately(0);
        engine.Frame(1 / 60f);

        Assert.NotNull(survivor!.Find("PlatformOverlay/sheet"));
        TapCentre();
        Assert.Equal(0, gameClicks);
    }
}
