using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Shop;

/// <summary>The part categories of the shop, with their stored keys.</summary>
public enum ItemCategory { SHIRT = 0, PANT = 1, FACE = 2 }

/// <summary>
/// The shop page: the hero's head, body and legs, one category at a time (chosen on the wheel), stepped
/// through with the arrows or the part strip; owned parts are worn at once, locked ones show the lock badge
/// and are bought with coins. The figure on the page is a copy of the hero in front of the camera, built
/// while the page is open (the renderer draws no 3D into a page).
/// </summary>
public sealed class UIPurchase : Behaviour, IPageHide
{
    public const string headKey = PlayerController.HEAD_KEY;
    public const string bodyKey = PlayerController.BODY_KEY;
    public const string legKey = PlayerController.LEG_KEY;

    public static UIPurchase? Instance => Registry.Get<UIPurchase>();

    public MeshRenderer headMeshRenderer = null!;
    public MeshRenderer bodyMeshRenderer = null!;
    public MeshRenderer legMeshRenderer = null!;
    public int currentHeadIndex;
    public int currentBodyIndex;
    public int currentLegIndex;
    public ItemCategory currentCategory = ItemCategory.SHIRT;
    public Transform locker = null!;
    public Transform bodyLockPosition = null!;
    public Transform headLockPosition = null!;
    public Transform legLockPosition = null!;
    public Transform coinRoot = null!;
    public Sequence? notEnoughCurrencySequence;
    /// <summary>One part strip per category, in category order; only the current category's is shown.</summary>
    public ScrollSnapLayoutGroup[] partStrips = [];
    /// <summary>The buy / wear button's label and its price tag.</summary>
    public UiText? buyLabel;
    /// <summary>Builds the figure shown on the page; it is destroyed with the page.</summary>
    public Prefab? previewPrefab;
    private SceneObject? preview;
    private SceneObject? heroModel;
    private Tween? lockerMove;

    private static Mesh[] Meshes(ItemCategory category)
    {
        var player = Controller.self?.playerController;
        if (player == null) return [];
        return category switch
        {
            ItemCategory.SHIRT => player.bodyMeshes,
            ItemCategory.PANT => player.legMeshes,
            _ => player.headMeshes,
        };
    }

    private static string Key(ItemCategory category) => category switch
    {
        ItemCategory.SHIRT => bodyKey,
        ItemCategory.PANT => legKey,
        _ => headKey,
    };

    private ref int Index(ItemCategory category)
    {
        if (category == ItemCategory.SHIRT) return ref currentBodyIndex;
        if (category == ItemCategory.PANT) return ref currentLegIndex;
        return ref currentHeadIndex;
    }

    private MeshRenderer Renderer(ItemCategory category) => category switch
    {
        ItemCategory.SHIRT => bodyMeshRenderer,
        ItemCategory.PANT => legMeshRenderer,
        _ => headMeshRenderer,
    };

    private Transform LockPosition(ItemCategory category) => category switch
    {
        ItemCategory.SHIRT => bodyLockPosition,
        ItemCategory.PANT => legLockPosition,
        _ => headLockPosition,
    };

    private static bool IsCategory(ItemCategory c) => c >= ItemCategory.SHIRT && c <= ItemCategory.FACE;

    protected override void Awake()
    {
        Registry.Claim(this);
        if (previewPrefab == null) return;
        // The figure on the page stands in for the hero, who would otherwise show behind it.
        heroModel = Controller.self?.playerController.playerView.bodyMeshRenderer.transform.parent?.gameObject;
        heroModel?.SetActive(false);
        preview = previewPrefab.Instantiate();
        var view = preview.GetComponent<ShopPreview>()!;
        headMeshRenderer = view.head;
        bodyMeshRenderer = view.body;
        legMeshRenderer = view.legs;
    }

    protected override void OnEnable() => AnalyticsService.Report(AnalyticsService.PURCHASE_SCENE);

    protected override void Start()
    {
        AdService.CheckToRemoveAd();
        int balance = StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY);
        UIGamePlayCurrency.UpdateCurrency(balance);
        UIPurchasePageCurrency.UpdateCurrency(balance);
        currentLegIndex = StoredIndex(ItemCategory.PANT);
        currentBodyIndex = StoredIndex(ItemCategory.SHIRT);
        currentHeadIndex = StoredIndex(ItemCategory.FACE);
        foreach (var c in new[] { ItemCategory.SHIRT, ItemCategory.PANT, ItemCategory.FACE })
        {
            var meshes = Meshes(c);
            if (meshes.Length > 0) Renderer(c).mesh = meshes[Index(c)];
        }
        locker.gameObject.SetActive(false);
        for (int i = 0; i < partStrips.Length; i++)
        {
            int category = i;
            partStrips[i].OnSelect += item => OnStripSelect((ItemCategory)category, item);
        }
    }

    protected override void OnDestroy()
    {
        if (heroModel.Exists()) heroModel.SetActive(true);
        if (preview.Exists()) SceneObject.Destroy(preview);
    }

    /// <summary>Shows or hides the figure, as the characters tab does.</summary>
    public void ShowFigure(bool shown)
    {
        if (preview.Exists()) preview!.SetActive(shown);
    }

    /// <summary>The worn index of a category; one outside its list (a value this game did not write) falls back to 0, logged.</summary>
    private static int StoredIndex(ItemCategory category)
    {
        string key = Key(category);
        int index = Settings.GetInt(key);
        int count = Meshes(category).Length;
        if (index >= 0 && index < count) return index;
        Log.Warn($"Stored part index {index} under \"{key}\" is outside the {count} parts; the shop shows part 0.");
        return 0;
    }

    public void OnUIDisabling(Action<bool> isFinished) => isFinished(true);

    public void OnCategoryChange(ItemCategory cat)
    {
        Log.Info(cat.ToString());
        currentCategory = cat;
        if (!IsCategory(cat)) return;
        lockerMove?.Kill();
        lockerMove = Tween.Move(locker, LockPosition(cat).position, 0.3f);
        var meshes = Meshes(cat);
        locker.gameObject.SetActive(meshes.Length > 0 && !StoreManager.IsPurchased(meshes[Index(cat)].name));
        for (int i = 0; i < partStrips.Length; i++) partStrips[i].gameObject.SetActive(i == (int)cat);
        if ((int)cat < partStrips.Length) partStrips[(int)cat].JumpTo(Index(cat));
        RefreshBuyButton();
    }

    public void Next() => Step(+1);

    public void Prev() => Step(-1);

    private void Step(int by)
    {
        var cat = currentCategory;
        if (IsCategory(cat) && Meshes(cat).Length > 0)
        {
            int count = Meshes(cat).Length;
            ShowPart(cat, ((Index(cat) + by) % count + count) % count);
            if ((int)cat < partStrips.Length) partStrips[(int)cat].JumpTo(Index(cat));
        }
        Select(false);
    }

    private void ShowPart(ItemCategory cat, int index)
    {
        Index(cat) = index;
        Renderer(cat).mesh = Meshes(cat)[index];
    }

    /// <summary>The strip came to rest on another part: show it, as the arrows would.</summary>
    private void OnStripSelect(ItemCategory cat, SceneObject item)
    {
        if (cat != currentCategory) return;
        int index = partStrips[(int)cat].items.IndexOf(item);
        if (index < 0 || index >= Meshes(cat).Length || index == Index(cat)) return;
        ShowPart(cat, index);
        Select(false);
    }

    /// <summary>
    /// False: check the shown part, wearing it when owned. True: the buy / wear button. A locked part is paid
    /// for at its catalogue price and worn only when the store says it is owned afterwards; a part the
    /// catalogue does not sell is never worn for nothing.
    /// </summary>
    public void Select(bool directPurchase)
    {
        var cat = currentCategory;
        var meshes = IsCategory(cat) ? Meshes(cat) : [];
        if (meshes.Length == 0) return;
        int index = Index(cat);
        string id = meshes[index].name;
        if (StoreManager.IsPurchased(id))
        {
            Wear(cat, index);
        }
        else if (!directPurchase)
        {
            locker.gameObject.SetActive(true);
        }
        else
        {
            var item = StoreManager.instance?.CoinItem(id);
            if (item == null)
            {
                Log.Warn($"'{id}' is not sold for coins; it stays locked.");
                locker.gameObject.SetActive(true);
            }
            else if (StoreManager.GetBalance(StoreManager.DEFAULT_VIRTUAL_CURENCY) < item.price)
            {
                locker.gameObject.SetActive(true);
                NotEnoughVC();
            }
            else
            {
                var sound = SoundManager.Instance;
                sound?.PlaySound(sound.unlock);
                StoreManager.Buy(id);
                if (StoreManager.IsPurchased(id)) Wear(cat, index);
                else locker.gameObject.SetActive(true);
            }
        }
        RefreshBuyButton();
    }

    private void Wear(ItemCategory cat, int index)
    {
        locker.gameObject.SetActive(false);
        WearPart(cat, index);
    }

    /// <summary>Wearing a part: its index is stored, and the hero goes back from a whole character to its parts.</summary>
    private static void WearPart(ItemCategory cat, int index)
    {
        Settings.SetInt(Key(cat), index);
        HeroOutfit.WearParts();
    }

    /// <summary>Wears the owned part of that id, as the shop's buy / wear button would; false for an id that is no owned part.</summary>
    public static bool WearPart(string id)
    {
        if (!StoreManager.IsPurchased(id)) return false;
        foreach (var cat in new[] { ItemCategory.SHIRT, ItemCategory.PANT, ItemCategory.FACE })
        {
            var meshes = Meshes(cat);
            for (int i = 0; i < meshes.Length; i++)
            {
                if (meshes[i].name != id) continue;
                WearPart(cat, i);
                return true;
            }
        }
        return false;
    }

    public void NotEnoughVC()
    {
        IncentivePopUp.Instance?.OpenCoinPopUp();
        notEnoughCurrencySequence?.Kill();
        notEnoughCurrencySequence = Tween.Sequence()
            .Append(Tween.LocalMoveX(coinRoot, -9, 0.1f))
            .Append(Tween.LocalMoveX(coinRoot, 9, 0.1f))
            .Append(Tween.LocalMoveX(coinRoot, 0, 0.1f));
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.notEnoughVC);
    }

    /// <summary>WORN for the part on the hero, WEAR for another owned one (or any, while a whole character is worn), the price for a locked one.</summary>
    public void RefreshBuyButton()
    {
        var cat = currentCategory;
        var meshes = IsCategory(cat) ? Meshes(cat) : [];
        if (buyLabel == null || meshes.Length == 0) return;
        int index = Index(cat);
        string id = meshes[index].name;
        bool owned = StoreManager.IsPurchased(id);
        if (owned) buyLabel.text = !HeroOutfit.IsCharacterWorn && Settings.GetInt(Key(cat)) == index ? "WORN" : "WEAR";
        else buyLabel.text = "BUY " + NumberText.Of(StoreManager.instance?.CoinItem(id)?.price ?? 0);
    }
}

/// <summary>The shop's copy of the hero: its three part renderers.</summary>
public sealed class ShopPreview : Behaviour
{
    public MeshRenderer head = null!;
    public MeshRenderer body = null!;
    public MeshRenderer legs = null!;
}
