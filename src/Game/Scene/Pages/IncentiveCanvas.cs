using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Screens;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The incentive pop-up's canvas, above the pages and the loading panel and below the general dialog: the
/// message box, and the coin box with the three coin packs at their store prices, and a close control.
/// </summary>
public static class IncentiveCanvas
{
    public const int SORT_ORDER = 8;

    public static void Build()
    {
        var root = new SceneObject("IncentivePopUp");
        var popUp = root.AddComponent<IncentivePopUp>();
        var canvasObject = new SceneObject("IncentiveCanvas", root);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortOrder = SORT_ORDER;
        // While it shows, taps are its own, never the hero's.
        canvas.modal = true;
        popUp.canvas = canvas;
        popUp.panel = Cover("Dim", canvasObject, Color.black.WithAlpha(0));
        var actions = root.AddComponent<UIButton>();

        var box = Panel("MessageBox", canvasObject, Center, new Vector2(0, 60), new Vector2(860, 560), White, 60).gameObject;
        popUp.popUpBox = box;
        popUp.details = Label("Details", box, Top, new Vector2(0, -200), new Vector2(800, 200), "", 110, Orange);
        var ok = Button("Button", box, Bottom, new Vector2(0, 130), new Vector2(440, 170), Green, "", 0, popUp.ButtonAction);
        popUp.buttonTextValue = Label("Label", ok.gameObject, Center, Vector2.Zero, new Vector2(420, 170), "OK", 84, White);

        var coinBox = Panel("CoinBox", canvasObject, Center, new Vector2(0, 40), new Vector2(900, 1180), White, 60).gameObject;
        popUp.coinPopUpBox = coinBox;
        ShadowedLabel("Title", coinBox, Top, new Vector2(0, -120), new Vector2(800, 140), "GET COINS", 100, Navy).shadow.color = Navy.WithAlpha(0.15f);
        var prices = coinBox.AddComponent<CoinPackPrices>();
        var ids = new string[StoreCatalogue.CoinPacks.Length];
        var labels = new UiText[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var (id, coins) = StoreCatalogue.CoinPacks[i];
            ids[i] = id;
            var row = Panel("Pack" + coins, coinBox, Top, new Vector2(0, -320 - i * 220), new Vector2(800, 190), Navy.WithAlpha(0.08f), 40).gameObject;
            var coin = Panel("Coin", row, Center, new Vector2(-320, 0), new Vector2(110, 110), Yellow);
            coin.sprite = Icons.Coin;
            coin.raycastTarget = false;
            Label("Amount", row, Center, new Vector2(-110, 0), new Vector2(300, 150), coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), 76, Navy);
            var buy = Button("Buy", row, Center, new Vector2(240, 0), new Vector2(300, 140), Orange, "", 0, () => actions.PurchaseCoin(coins));
            labels[i] = Label("Price", buy.gameObject, Center, Vector2.Zero, new Vector2(290, 140), "—", 68, White);
        }
        prices.productIds = ids;
        prices.priceLabels = labels;
        // The watch-video button (above the close control, at y 260) comes with the ad service, which alone knows when a video is ready.
        Button("Close", coinBox, Bottom, new Vector2(0, 90), new Vector2(400, 130), Slate, "CLOSE", 64, () => popUp.Cancel(true));
    }
}
