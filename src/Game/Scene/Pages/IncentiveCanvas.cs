using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Shop;
using static TetherGlide.Platform.Overlay.UiKit;
using static TetherGlide.Game.Scene.Look;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The rewards' own canvases: the incentive pop-up (message box and coin box) above the general dialog, and
/// the two gift panels above the pages. The rate prompt's service sits here too; it asks through the dialog.
/// </summary>
public static class IncentiveCanvas
{
    /// <summary>Above the general dialog (10): a reward may be announced while a dialog is up.</summary>
    public const int POP_UP_ORDER = 12;
    /// <summary>Above the pages and the loading panel, below the banner (9) and the dialogs.</summary>
    public const int GIFT_ORDER = 7;
    /// <summary>The gift panels keep the bottom free for the banner.</summary>
    private const float BOTTOM_MARGIN = 160;

    /// <summary>The closed box at rest, its lid on: the pose each entry starts from.</summary>
    public static readonly AnimationClip BoxIdle = new(UiClips.IDLE, 0, sample: (obj, _) =>
    {
        obj.transform.localRotation = Quaternion.Identity;
        obj.transform.localScale = Vector3.One;
        var lid = obj.transform.GetChild(0);
        lid.localPosition = Vector3.Zero;
        lid.localRotation = Quaternion.Identity;
    });

    /// <summary>The box shakes harder and swells for most of the second, then its lid pops off and flies up.</summary>
    public static readonly AnimationClip BoxOpen = new(UIFreeGift.OPEN_TRIGGER, 1f, sample: (obj, t) =>
    {
        float shake = t < LidPops ? MathF.Sin(t * 40) * 8 * t : 0;
        obj.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shake * MathX.Deg2Rad);
        float s = 1 + 0.15f * MathF.Min(t, LidPops) / LidPops;
        obj.transform.localScale = new Vector3(s, s, 1);
        float flight = MathF.Max(0, t - LidPops) / (1 - LidPops);
        var lid = obj.transform.GetChild(0);
        lid.localPosition = new Vector3(90 * flight, 520 * flight - 260 * flight * flight, 0);
        lid.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -35 * flight * MathX.Deg2Rad);
    });

    private const float LidPops = 0.75f;

    public static void Build()
    {
        GiftArt.PaintAhead();
        var root = new SceneObject("Incentives");
        root.AddComponent<RateService>();
        var actions = root.AddComponent<UIButton>();
        BuildPopUp(root, actions);
        var canvas = Canvas("GiftCanvas", root, GIFT_ORDER);
        var freeGift = BuildFreeGift(canvas);
        var characterGift = BuildCharacterGift(canvas);
        var panels = root.AddComponent<GiftPanels>();
        panels.freeGift = freeGift;
        panels.characterGift = characterGift;
    }

    private static void BuildPopUp(SceneObject root, UIButton actions)
    {
        var popUp = root.AddComponent<IncentivePopUp>();
        var canvas = Canvas("IncentiveCanvas", root, POP_UP_ORDER);
        // A dialog: while it shows, every press and key is its own, never the hero's.
        canvas.GetComponent<Canvas>()!.modal = true;
        popUp.canvas = canvas;
        // The dim's alpha is the pop-up's own (0.7 when open); the card's dark rim is what makes it own the screen.
        popUp.panel = Cover("Dim", canvas, Night.WithAlpha(0));

        var size = new Vector2(820, 520);
        var box = Card("MessageBox", canvas, Center, new Vector2(0, 60), size);
        popUp.popUpBox = box;
        // The box only ever announces coins: the coin sits on its top edge like a badge.
        Coin(box, new Vector2(0, size.Y / 2), 200);
        popUp.details = Label("Details", box, Top, new Vector2(0, -200), new Vector2(size.X - 2 * Gap, 200), "", 110, Orange);
        var okSize = new Vector2(400, 160);
        var ok = Button("Ok", box, Bottom, new Vector2(0, Gap + okSize.Y / 2), okSize, Primary, "", 0, popUp.ButtonAction);
        ok.gameObject.AddComponent<PrimaryButton>();
        popUp.buttonTextValue = Label("Label", ok.gameObject, Center, Vector2.Zero, okSize, "OK", ButtonSize, White);

        // The coin box on the same grid: title, three pack rows, then the video and CLOSE, a gap apart.
        var coins = Card("CoinBox", canvas, Center, new Vector2(0, 40), new Vector2(900, 1220));
        popUp.coinPopUpBox = coins;
        Label("Title", coins, Top, new Vector2(0, -120), new Vector2(800, 140), "GET MORE COINS", HeadingSize, Navy);
        BuildCoinPacks(coins, actions);
        var watch = Button("WatchVideo", coins, Bottom, new Vector2(0, 320), new Vector2(760, 160), Secondary, "", 0, actions.WatchAd);
        // The reward's coin after its amount.
        Label("Label", watch.gameObject, Center, new Vector2(-50, 0), new Vector2(620, 160), "WATCH VIDEO +" + Catalogue.COIN_VIDEO_REWARD, 64, White);
        Coin(watch.gameObject, new Vector2(300, 0), 80);
        popUp.watchAd = watch.gameObject;
        Button("Close", coins, Bottom, new Vector2(0, 140), new Vector2(360, 140), Quiet, "CLOSE", 64, () => popUp.Cancel(true));
        coins.SetActive(false);
    }

    /// <summary>The three coin packs, each with its button showing the store's price.</summary>
    private static void BuildCoinPacks(SceneObject box, UIButton actions)
    {
        var prices = box.AddComponent<CoinPackPrices>();
        var ids = new string[Catalogue.CoinPacks.Count];
        var labels = new UiText[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var (id, coins, _, _) = Catalogue.CoinPacks[i];
            ids[i] = id;
            var row = Panel("Pack" + coins, box, Top, new Vector2(0, -300 - i * 200), new Vector2(820, 180), Navy.WithAlpha(0.08f), CardRadius - Unit).gameObject;
            Coin(row, new Vector2(-320, 0), 110);
            Label("Amount", row, Center, new Vector2(-110, 0), new Vector2(300, 150), coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), 76, Navy);
            var buy = Button("Buy", row, Center, new Vector2(240, 0), new Vector2(300, 140), Primary, "", 0, () => actions.PurchaseCoin(coins));
            labels[i] = Label("Price", buy.gameObject, Center, Vector2.Zero, new Vector2(290, 140), "—", 68, White);
        }
        prices.productIds = ids;
        prices.priceLabels = labels;
    }

    private static SceneObject BuildFreeGift(SceneObject canvas)
    {
        var panel = Cover("FreeGiftPanel", canvas, Backdrop).gameObject;
        var gift = panel.AddComponent<UIFreeGift>();
        ShadowedLabel("Title", panel, Top, new Vector2(0, -260), new Vector2(1000, 180), "FREE GIFT", 150, Yellow);
        gift.rays = Rays(panel, Vector2.Zero, 900);
        var holder = Element("GiftBoxHolder", panel, Center, Vector2.Zero, new Vector2(420, 420));
        gift.UIGiftBoxHolder = holder;
        var box = GiftBox(holder, gift.OpenGiftBox);
        gift.UIGiftBox = box;
        gift.UIGiftBoxAnimator = Animate(box, BoxIdle, UIFreeGift.OPEN_TRIGGER, BoxOpen);
        gift.tutorial = Label("Tutorial", panel, Center, new Vector2(0, -360), new Vector2(900, 100), "TAP THE GIFT!", 72, White).gameObject;
        // The coins fly out from behind the amount.
        gift.coinParticleSystem = Burst(panel);
        gift.UIGiftValue = Label("Value", panel, Center, Vector2.Zero, new Vector2(900, 260), "20", 200, Yellow);
        gift.backButton = Button("Back", panel, Bottom, new Vector2(0, BOTTOM_MARGIN + 120), new Vector2(400, 150), Slate, "BACK", 72, gift.Back).gameObject;
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildCharacterGift(SceneObject canvas)
    {
        var panel = Cover("CharacterGiftPanel", canvas, Backdrop).gameObject;
        var gift = panel.AddComponent<UICharacterGift>();
        ShadowedLabel("Title", panel, Top, new Vector2(0, -260), new Vector2(1000, 180), "NEW CHARACTER", 100, Yellow);
        BuildItemOnSale(panel, gift);
        gift.message = Label("Message", panel, Center, new Vector2(0, 170), new Vector2(960, 70), "", 52, Yellow);

        // The van drives along a road below the item, so the box it carries stays clear of the item's name.
        var road = Element("Road", panel, Center, new Vector2(0, -250), new Vector2(1080, 10));
        var car = Element("Car", road, Center, new Vector2(900, 0), new Vector2(560, 260));
        gift.UICar = car;
        gift.carStart = new Vector3(900, 0, 0);
        var van = Panel("Van", car, Center, Vector2.Zero, new Vector2(560, 260), Color.white);
        LazySprite.On(van, () => GiftArt.Van);
        Decor(van);

        var box = Element("GiftBox", car, Center, new Vector2(60, 155), new Vector2(300, 300));
        gift.UIGiftBox = box;
        var holder = Element("GiftBoxHolder", box, Center, Vector2.Zero, new Vector2(300, 300));
        gift.UIGiftBoxHolder = holder;
        var visual = GiftBox(holder, gift.OpenGiftBox);
        gift.UIGiftBoxAnimator = Animate(visual, BoxIdle, UICharacterGift.OPEN_TRIGGER, BoxOpen);
        gift.particle = Burst(panel);

        var useCoins = Button("UseCoins", panel, Bottom, new Vector2(0, BOTTOM_MARGIN + 300), new Vector2(600, 170), Green, "", 0, gift.UseCoins);
        gift.UIUseCoinButton = useCoins.gameObject;
        gift.UIUseCoinLabel = Label("Label", useCoins.gameObject, Center, Vector2.Zero, new Vector2(590, 170), "UNLOCK", 72, White);
        gift.UIBackButton = Button("Back", panel, Bottom, new Vector2(0, BOTTOM_MARGIN + 120), new Vector2(400, 150), Slate, "BACK", 72, gift.Back).gameObject;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The item the gift sells: its picture with a lock badge while it is locked, and its name.</summary>
    private static void BuildItemOnSale(SceneObject panel, UICharacterGift gift)
    {
        // A glow behind the item once it is the player's.
        gift.itemGlow = Rays(panel, new Vector2(0, 440), 620);
        var item = Element("Item", panel, Center, new Vector2(0, 440), new Vector2(340, 340));
        gift.item = item.AddComponent<ItemInfo>();
        gift.item.key = HeroOutfit.CHARACTER_KEY;
        var picture = item.AddComponent<UiImage>();
        picture.raycastTarget = false;
        gift.itemPicture = picture;
        var locker = Panel("Locker", item, TopRight, new Vector2(-40, -40), new Vector2(100, 100), Yellow, 50);
        locker.raycastTarget = false;
        var padlock = Panel("Icon", locker.gameObject, Center, Vector2.Zero, new Vector2(66, 66), Navy);
        padlock.sprite = Icons.Padlock;
        padlock.raycastTarget = false;
        gift.item.locker = locker.gameObject;
        gift.itemTitle = Label("ItemTitle", panel, Center, new Vector2(0, 230), new Vector2(960, 80), "", 68, White);
        gift.pictureOf = Characters.PortraitOf;
        gift.titleOf = Characters.TitleOf;
    }

    /// <summary>A wrapped box with its lid and bow on top (the lid is the box's first child, so the opening can throw it); a tap on it calls <paramref name="onTap"/>.</summary>
    private static SceneObject GiftBox(SceneObject parent, Action onTap)
    {
        float w = UiRect.Of(parent).sizeDelta.X;
        var box = Button("Box", parent, Center, new Vector2(0, -w * 0.12f), new Vector2(w * 0.8f, w * 0.64f), Color.white, "", 0, onTap).gameObject;
        var image = box.GetComponent<UiImage>()!;
        image.rounded = 0;
        LazySprite.On(image, () => GiftArt.Box);
        var lid = Panel("Lid", box, Top, new Vector2(0, w * 0.12f), new Vector2(w * 0.9f, w * 0.42f), Color.white);
        LazySprite.On(lid, () => GiftArt.Lid);
        Decor(lid);
        return box;
    }

    /// <summary>Rays that turn slowly behind a reveal, hidden until it comes.</summary>
    private static SceneObject Rays(SceneObject panel, Vector2 position, float size)
    {
        var rays = Panel("Rays", panel, Center, position, new Vector2(size, size), Yellow.WithAlpha(0.55f));
        LazySprite.On(rays, () => GiftArt.Rays);
        Decor(rays);
        rays.gameObject.AddComponent<ZRotation>().rotationSpeed = 25f;
        rays.gameObject.SetActive(false);
        return rays.gameObject;
    }

    /// <summary>
    /// Keeps ornaments from catching presses, so a tap on the lid or ribbon still reaches the box's
    /// button beneath.
    /// </summary>
    private static void Decor(UiImage image) => image.raycastTarget = false;

    private static UiBurst Burst(SceneObject panel)
    {
        var burst = Element("Burst", panel, Center, Vector2.Zero, new Vector2(10, 10));
        for (int i = 0; i < 12; i++)
        {
            var coin = Panel("Coin", burst, Center, Vector2.Zero, new Vector2(80, 80), Yellow);
            coin.sprite = Icons.Coin;
            Decor(coin);
        }
        var behaviour = burst.AddComponent<UiBurst>();
        burst.SetActive(false);
        return behaviour;
    }

    /// <summary>
    /// Gives each canvas its own object under the root, so the sort order is set per canvas.
    /// </summary>
    private static SceneObject Canvas(string name, SceneObject parent, int order)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<Engine.Canvas>().sortOrder = order;
        return obj;
    }
}
