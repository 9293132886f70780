using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Motion;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Shop;
using static TetherGlide.Platform.Overlay.UiKit;
using static TetherGlide.Game.Scene.Look;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The shop: the coin counter and back button on top, and under it the PARTS and CHARACTERS tabs. Parts: the
/// hero's figure in the middle with the category wheel on its left and the lock badge over the part being
/// looked at; below it the part strip between the arrows and the buy / wear button. Characters: a card per
/// whole character, two by two, each over its model. Ad removal and restore are on both. The middles are left
/// open, so the figure and the models, drawn in the world in front of the camera, show through.
/// </summary>
public static class ShopPage
{
    public const string NAME = "PurchasePage";
    /// <summary>The wheel's five slots, top to bottom; the middle one (at 0) is the chosen category.</summary>
    private const float WHEEL_SLOT = 150;
    /// <summary>Distance between the part strip's tiles, in canvas units.</summary>
    private const float STRIP_SPACING = 170;
    /// <summary>
    /// The strip's width and its tiles' size: at rest the tiles two places out end just inside it and the
    /// ones three out lie wholly beyond it, so no tile shows cut at its edge.
    /// </summary>
    private const float STRIP_WIDTH = 820;
    private static readonly Vector2 TILE_SIZE = new(130, 176);
    private const float STRIP_Y = 140;
    private const float ARROW_X = 475;
    /// <summary>The character cards: two by two between the tabs and the bottom bar.</summary>
    private static readonly Vector2 CARD_SIZE = new(500, 400);
    /// <summary>From the page's top: below the top bar and the tabs.</summary>
    private const float CARDS_TOP = 340;
    /// <summary>Where the figure stands in front of the camera: near enough to fill the open middle of the page.</summary>
    private static readonly Vector3 PreviewAtCamera = new(0.3f, 0.6f, 6f);

    public static readonly Prefab Prefab = new(NAME, Build);
    public static readonly Prefab Preview = new("ShopPreview", BuildPreview);

    private static SceneObject Build()
    {
        var page = new SceneObject(NAME);
        page.AddComponent<UiRect>().FillParent();
        var actions = page.AddComponent<UIButton>();
        var shop = page.AddComponent<UIPurchase>();
        shop.previewPrefab = Preview;

        var top = Panel("TopBar", page, Top, new Vector2(0, -110), new Vector2(1080, 220), Navy.WithAlpha(0.85f)).gameObject;
        var back = Button("Back", top, Center, new Vector2(-420, 0), new Vector2(170, 150), Slate, "", 0, actions.Back);
        Icon(back.gameObject, Icons.ArrowLeft, 90);
        ShadowedLabel("Title", top, Center, new Vector2(-90, 0), new Vector2(420, 150), "SHOP", 110, White);
        var coins = Button("Coins", top, Center, new Vector2(300, 0), new Vector2(400, 140), Navy, "", 0, actions.PurchasePopUp);
        // The counter shakes about its resting place, the button's centre.
        var counter = Element("CoinRoot", coins.gameObject, Center, Vector2.Zero, new Vector2(400, 140));
        shop.coinRoot = counter.transform;
        Coin(counter, new Vector2(-140, 0), 90);
        var currency = counter.AddComponent<UIPurchasePageCurrency>();
        // The balance starts just after the coin and grows to the right.
        currency.currencyText = Label("Balance", counter, Center, new Vector2(20, 0), new Vector2(200, 120), "0", 72, Yellow, TextAlignment.MiddleLeft);
        Label("Plus", counter, Center, new Vector2(165, 0), new Vector2(60, 120), "+", 80, White);

        // The parts tab: the lock badge and the wheel around the figure, the strip and buttons below it.
        var partsView = Stretched("PartsView", page);
        BuildLockBadge(partsView, shop);
        BuildWheel(partsView, page);

        var bottom = Panel("BottomBar", page, Bottom, new Vector2(0, 330), new Vector2(1080, 660), Navy.WithAlpha(0.85f)).gameObject;
        var partControls = Stretched("PartControls", bottom);
        var prev = Button("Prev", partControls, Top, new Vector2(-ARROW_X, -STRIP_Y), new Vector2(100, 140), Blue, "", 0, shop.Prev);
        Icon(prev.gameObject, Icons.ArrowLeft, 70);
        var next = Button("Next", partControls, Top, new Vector2(ARROW_X, -STRIP_Y), new Vector2(100, 140), Blue, "", 0, shop.Next);
        Icon(next.gameObject, Icons.ArrowRight, 70);
        shop.partStrips =
        [
            BuildStrip(partControls, "BodyStrip", Hero.BodyMeshes),
            BuildStrip(partControls, "LegsStrip", Hero.LegMeshes),
            BuildStrip(partControls, "HeadStrip", Hero.HeadMeshes),
        ];
        var buy = Button("Buy", partControls, Top, new Vector2(0, -330), new Vector2(640, 180), Primary, "", 0, () => shop.Select(true));
        shop.buyLabel = Label("Label", buy.gameObject, Center, Vector2.Zero, new Vector2(620, 180), "WORN", 88, White);
        CoinAfterPrice(buy.gameObject, shop.buyLabel, 90);
        var hint = Label("Hint", bottom, Top, new Vector2(0, -200), new Vector2(1000, 200), "TAP A CHARACTER\nTO WEAR IT", 64, White);
        BuildShowcase(page, [partsView, partControls], hint.gameObject);
        var removeAds = Button("RemoveAds", bottom, Top, new Vector2(-230, -540), new Vector2(420, 120), Slate, "REMOVE ADS", 54, actions.RemoveAd);
        // Hidden by the ad service once ads are removed.
        page.AddComponent<UIRemoveAd>().button = removeAds.gameObject;
        Button("Restore", bottom, Top, new Vector2(230, -540), new Vector2(420, 120), Slate, "RESTORE", 54, actions.RestorePurchase);
        return page;
    }

    /// <summary>The coin after the label's price, while it shows one.</summary>
    private static void CoinAfterPrice(SceneObject button, UiText label, float size)
    {
        var price = button.AddComponent<PriceCoin>();
        price.label = label;
        price.coin = Coin(button, Vector2.Zero, size);
        price.gap = Unit;
    }

    private static UiImage Icon(SceneObject parent, Sprite sprite, float size, Vector2 at = default)
    {
        var icon = Panel("Icon", parent, Center, at, new Vector2(size, size), White);
        icon.sprite = sprite;
        icon.raycastTarget = false;
        return icon;
    }

    /// <summary>The lock badge and the three spots it moves between, over the figure's head, body and legs.</summary>
    private static void BuildLockBadge(SceneObject page, UIPurchase shop)
    {
        // Beside the figure's head, chest and knees, as it stands in front of the camera.
        shop.headLockPosition = Element("HeadLock", page, Center, new Vector2(195, 420), Vector2.One).transform;
        shop.bodyLockPosition = Element("BodyLock", page, Center, new Vector2(250, 200), Vector2.One).transform;
        shop.legLockPosition = Element("LegLock", page, Center, new Vector2(230, -40), Vector2.One).transform;
        var badge = Panel("Locker", page, Center, new Vector2(250, 200), new Vector2(130, 130), Yellow, 65);
        badge.raycastTarget = false;
        Icon(badge.gameObject, Icons.Padlock, 84).color = Navy;
        shop.locker = badge.transform;
    }

    /// <summary>The category wheel on the figure's left: a slot per category, dragged up or down.</summary>
    private static void BuildWheel(SceneObject parent, SceneObject page)
    {
        Sprite[] categories = [Icons.Shirt, Icons.Legs, Icons.Face];
        int slots = categories.Length;
        var wheelObject = Element("CategoryWheel", parent, Center, new Vector2(-400, 160), new Vector2(200, WHEEL_SLOT * slots + 40));
        // The drag area: see-through, but it takes the pointer between the icons too.
        wheelObject.AddComponent<UiImage>().color = Navy.WithAlpha(0.8f);
        wheelObject.GetComponent<UiImage>()!.rounded = 100;
        // As many slots as categories, so the ring shows each one once; the middle slot sits at 0.
        var templates = new UiImage[slots];
        for (int i = 0; i < slots; i++)
        {
            var slot = Panel("Slot" + i, wheelObject, Center, new Vector2(0, (slots / 2 - i) * WHEEL_SLOT), new Vector2(140, 140), White);
            slot.raycastTarget = false;
            var item = slot.gameObject.AddComponent<CircleTestItem>();
            item.iconImg = slot;
            templates[i] = slot;
        }
        var wheel = wheelObject.AddComponent<CircleScrollRect>();
        var owner = page.AddComponent<TestMono>();
        owner.scrollRect = wheel;
        owner.templates = templates;
        owner.selectedColor = Yellow;
        owner.deselectedColor = White.WithAlpha(0.45f);
        // Content order: the middle slot starts on entry 0, the body, with legs below it and the head above.
        owner.contentSpritePool = categories;
    }

    /// <summary>The two tabs under the top bar and the characters tab's cards, two by two, each over its model.</summary>
    private static void BuildShowcase(SceneObject page, SceneObject[] partsOnly, SceneObject hint)
    {
        var showcase = page.AddComponent<UIShowcase>();
        showcase.partsOnly = partsOnly;
        showcase.selectedTab = Yellow;
        showcase.wornColor = Yellow;
        showcase.wearColor = Green;
        showcase.buyColor = Orange;
        showcase.deselectedTab = Slate;
        var partsTab = Button("PartsTab", page, Top, new Vector2(-205, -275), new Vector2(390, 90), Slate, "PARTS", 60, showcase.ShowParts);
        var charactersTab = Button("CharactersTab", page, Top, new Vector2(205, -275), new Vector2(390, 90), Slate, "CHARACTERS", 60, showcase.ShowCharacters);
        showcase.partsTab = partsTab.GetComponent<UiImage>();
        showcase.charactersTab = charactersTab.GetComponent<UiImage>();
        foreach (var tab in new[] { partsTab, charactersTab }) tab.gameObject.Find("Label")!.GetComponent<UiText>()!.color = Navy;

        var cards = Stretched("Showcase", page);
        var stage = BuildStage();
        showcase.stage = stage.transform;
        int count = Core.Catalogue.Characters.Count;
        showcase.items = new ItemInfo[count];
        showcase.stateLabels = new UiText[count];
        showcase.stateBacks = new UiImage[count];
        showcase.stands = new UiRect[count];
        for (int i = 0; i < count; i++)
        {
            var character = Core.Catalogue.Characters[i];
            int row = i / 2, column = i % 2;
            var at = new Vector2((column == 0 ? -1 : 1) * (CARD_SIZE.X * 0.5f + 10), -(CARDS_TOP + CARD_SIZE.Y * (row + 0.5f) + 20 * row));
            ItemInfo info = null!;
            // Faint, so the model behind the card's middle keeps its colours.
            var card = Button(character.id, cards, Top, at, CARD_SIZE, White.WithAlpha(0.12f), "", 0, () => info.Select());
            card.GetComponent<UiImage>()!.rounded = 40;
            info = card.gameObject.AddComponent<ItemInfo>();
            info.key = HeroOutfit.CHARACTER_KEY;
            var name = Panel("Name", card.gameObject, Top, new Vector2(0, -40), new Vector2(CARD_SIZE.X, 80), Navy.WithAlpha(0.85f), 30);
            name.raycastTarget = false;
            Label("Title", name.gameObject, Center, Vector2.Zero, new Vector2(CARD_SIZE.X, 80), character.title, 56, Yellow);
            var state = Panel("State", card.gameObject, Bottom, new Vector2(0, 45), new Vector2(CARD_SIZE.X - 40, 90), Green, 45);
            state.raycastTarget = false;
            showcase.stateBacks[i] = state;
            showcase.stateLabels[i] = Label("Label", state.gameObject, Center, Vector2.Zero, new Vector2(CARD_SIZE.X - 40, 90), "", 56, White);
            CoinAfterPrice(state.gameObject, showcase.stateLabels[i], 60);
            showcase.stands[i] = UiRect.Of(Element("Stand", card.gameObject, Center, new Vector2(0, 5), new Vector2(CARD_SIZE.X, CARD_SIZE.Y - 190)));
            var locker = Panel("Locker", card.gameObject, TopRight, new Vector2(-60, -140), new Vector2(90, 90), Yellow, 45);
            locker.raycastTarget = false;
            Icon(locker.gameObject, Icons.Padlock, 60).color = Navy;
            info.locker = locker.gameObject;
            var holder = new SceneObject(character.id + "Holder", stage);
            // Turning slowly, from the front, so each outline reads at a glance.
            holder.transform.localRotation = MathX.Euler(0f, 180f, 0f);
            holder.AddComponent<YRotation>().rotationSpeed = 30f;
            info.holder = holder.transform;
            showcase.items[i] = info;
        }
        showcase.charactersOnly = [cards, hint];
    }

    /// <summary>Where the characters stand: in front of the camera while the page is open, destroyed with it.</summary>
    private static SceneObject BuildStage()
    {
        var stage = new SceneObject("ShowcaseStage");
        var cam = Camera.main;
        if (cam != null) stage.transform.SetParent(cam.transform, false);
        return stage;
    }

    /// <summary>
    /// A snapping strip of tiles, one per part of a category, each showing the part's picture (drawn from its
    /// mesh once per process) over its price in coins; the tile in the middle is the part shown.
    /// </summary>
    private static ScrollSnapLayoutGroup BuildStrip(SceneObject parent, string name, Mesh[] parts)
    {
        var strip = new SceneObject(name, parent);
        var layout = strip.AddComponent<ScrollSnapLayoutGroup>();
        layout.SetUp();
        // The set-up stretches the strip over its parent; as a designer would after adding it, the page places it.
        var rect = UiRect.Of(strip);
        rect.anchorMin = rect.anchorMax = Top;
        rect.sizeDelta = new Vector2(STRIP_WIDTH, 230);
        rect.anchoredPosition = new Vector2(0, -STRIP_Y);
        for (int i = 0; i < parts.Length; i++)
        {
            var tile = Panel("Part" + i, layout.putItemsUnderThisObject!, Center, Vector2.Zero, TILE_SIZE, White.WithAlpha(0.92f), 28);
            tile.raycastTarget = false;
            var picture = Panel("Picture", tile.gameObject, Top, new Vector2(0, -62), new Vector2(116, 116), White);
            picture.sprite = Portrait.Of(parts[i].name, parts[i]);
            picture.raycastTarget = false;
            var part = tile.gameObject.AddComponent<PartTile>();
            part.id = parts[i].name;
            var price = Element("Price", tile.gameObject, Bottom, new Vector2(0, 28), new Vector2(TILE_SIZE.X, 48));
            Icon(price, Icons.Coin, 38, new Vector2(-36, 0)).color = Orange;
            part.priceText = Label("Amount", price, Center, new Vector2(18, 0), new Vector2(84, 48), "", 38, Navy);
            part.priceTag = price;
        }
        layout.spacing = STRIP_SPACING;
        layout.selectedSize = 1.2f;
        return layout;
    }

    /// <summary>A copy of the hero for the shop, in front of the camera, turning slowly to show every side.</summary>
    private static SceneObject BuildPreview()
    {
        var root = new SceneObject("ShopPreview");
        var cam = Camera.main;
        if (cam != null)
        {
            root.transform.SetParent(cam.transform, false);
            root.transform.localPosition = PreviewAtCamera;
        }
        var turn = new SceneObject("Turn", root);
        // Facing the camera, a little turned so the figure reads as 3D.
        turn.transform.localRotation = MathX.Euler(0f, 160f, 0f);
        turn.AddComponent<YRotation>().rotationSpeed = 25f;
        var view = root.AddComponent<ShopPreview>();
        view.legs = Part(turn, "Legs", Hero.LegMeshes[0]);
        view.body = Part(turn, "Body", Hero.BodyMeshes[0]);
        view.head = Part(turn, "Head", Hero.HeadMeshes[0]);
        return root;
    }

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh)
    {
        var r = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = Art.VertexColoured;
        return r;
    }
}
