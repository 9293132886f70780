using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Screens;
using static TetherGlide.Platform.Overlay.UiKit;
using static TetherGlide.Game.Scene.Look;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The canvases above the pages: the modal dialog (with the pause), the page manager's loading panel and the
/// scene-reload curtain, each on its own sort order so nothing on a page can cover them.
/// </summary>
public static class DialogCanvas
{
    public const int LOADING_ORDER = 5, DIALOG_ORDER = 10, CURTAIN_ORDER = 20;

    public static void BuildDialog()
    {
        var root = new SceneObject("Dialogs");
        root.AddComponent<GamePause>();
        var popUp = root.AddComponent<PopUp>();
        var canvas = Canvas("DialogCanvas", root, DIALOG_ORDER);
        // While the dialog shows, taps, the secondary button and the test keys are its, never the hero's.
        canvas.GetComponent<Canvas>()!.modal = true;
        popUp.canvas = canvas;
        // The dim's alpha is the dialog's own (0.7 when open); its colour is the night of the card's rim, so
        // the rimmed card stands off the page as one dark frame.
        popUp.panel = Cover("Dim", canvas, Night.WithAlpha(0));

        // On the grid: the message in the top band of the card, the two buttons one gap from its bottom.
        var size = new Vector2(900, 600);
        var box = Card("Box", canvas, Center, new Vector2(0, 60), size);
        popUp.popUpBox = box;
        popUp.details = Label("Details", box, Top, new Vector2(0, -200), new Vector2(size.X - 2 * Gap, 320), "", 76, Navy);
        var buttonSize = new Vector2((size.X - 3 * Gap) / 2, 160);
        float buttonX = (buttonSize.X + Gap) / 2, buttonY = Gap + buttonSize.Y / 2;
        var submit = Button("Submit", box, Bottom, new Vector2(-buttonX, buttonY), buttonSize, Primary, "", 0, popUp.Submit);
        popUp.submit = submit.gameObject;
        submit.gameObject.AddComponent<PrimaryButton>();
        popUp.submitTextValue = Label("Label", submit.gameObject, Center, Vector2.Zero, buttonSize, "YES", ButtonSize, White);
        var cancel = Button("Cancel", box, Bottom, new Vector2(buttonX, buttonY), buttonSize, Quiet, "", 0, popUp.Cancel);
        popUp.cancel = cancel.gameObject;
        popUp.cancelTextValue = Label("Label", cancel.gameObject, Center, Vector2.Zero, buttonSize, "NO", ButtonSize, White);
    }

    /// <summary>The page manager's loading panel: a plain cover that swallows taps during a switch.</summary>
    public static UiImage BuildLoadingPanel()
    {
        var canvas = Canvas("LoadingCanvas", null, LOADING_ORDER);
        var panel = Cover("LoadingPanel", canvas, Navy.WithAlpha(0));
        panel.gameObject.SetActive(false);
        return panel;
    }

    public static void BuildCurtain()
    {
        var root = new SceneObject("Navigation");
        var navigation = root.AddComponent<Navigation>();
        var canvas = Canvas("CurtainCanvas", root, CURTAIN_ORDER);
        navigation.canvas = canvas;
        navigation.panel = Cover("Curtain", canvas, Navy.WithAlpha(0));
    }

    private static SceneObject Canvas(string name, SceneObject? parent, int order)
    {
        var obj = parent != null ? new SceneObject(name, parent) : new SceneObject(name);
        obj.AddComponent<Canvas>().sortOrder = order;
        return obj;
    }
}
