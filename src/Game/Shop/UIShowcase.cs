using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Screens;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Shop;

/// <summary>
/// The shop's two tabs: the parts (the figure, the wheel and the part strip) and the showcase of whole
/// characters, a card each, tapped to wear or buy. The page opens on the tab of what the hero wears. The
/// models stand in front of the camera behind their cards' open middles (the renderer draws no 3D into a
/// page), placed again whenever the window's size changes.
/// </summary>
public sealed class UIShowcase : Behaviour
{
    public const string WORN = "WORN";
    public const string WEAR = "WEAR";

    /// <summary>What only the parts tab shows.</summary>
    public SceneObject[] partsOnly = [];
    /// <summary>What only the characters tab shows: the cards, a hint.</summary>
    public SceneObject[] charactersOnly = [];
    public ItemInfo[] items = [];
    /// <summary>Per item, in order: its card's state label, and the card's open middle where the model shows.</summary>
    public UiText[] stateLabels = [];
    public UiImage[] stateBacks = [];
    public UiRect[] stands = [];
    public UiImage? partsTab;
    public UiImage? charactersTab;
    public Color selectedTab = Color.white;
    public Color deselectedTab = Color.white;
    public Color wornColor = Color.white;
    public Color wearColor = Color.white;
    public Color buyColor = Color.white;
    /// <summary>The holders' parent, made in front of the camera while the page is open.</summary>
    public Transform? stage;
    /// <summary>Distance of the models from the camera, and their height (feet to crown) in model units.</summary>
    public float depth = 9f;
    public float modelHeight = 2.8f;
    /// <summary>The model's height at which the middle of its stand lies.</summary>
    public float modelMiddle = 0.3f;

    public bool isShowingCharacters { get; private set; }
    private int placedWidth, placedHeight;

    protected override void OnEnable() => PurchaseManager.OnSelectItem += OnSelectItem;

    protected override void OnDisable() => PurchaseManager.OnSelectItem -= OnSelectItem;

    protected override void Start()
    {
        if (HeroOutfit.IsCharacterWorn) ShowCharacters();
        else ShowParts();
    }

    protected override void OnDestroy()
    {
        if (stage.Exists()) SceneObject.Destroy(stage!.gameObject);
    }

    protected override void Update()
    {
        if (isShowingCharacters && (placedWidth != Screen.width || placedHeight != Screen.height)) Place();
    }

    public void ShowParts() => Show(false);

    public void ShowCharacters() => Show(true);

    private void Show(bool characters)
    {
        isShowingCharacters = characters;
        foreach (var part in partsOnly) part.SetActive(!characters);
        foreach (var shown in charactersOnly) shown.SetActive(characters);
        stage?.gameObject.SetActive(characters);
        UIPurchase.Instance?.ShowFigure(!characters);
        if (partsTab != null) partsTab.color = characters ? deselectedTab : selectedTab;
        if (charactersTab != null) charactersTab.color = characters ? selectedTab : deselectedTab;
        if (characters)
        {
            Place();
            Refresh();
        }
        else UIPurchase.Instance?.RefreshBuyButton();
    }

    /// <summary>Each holder under its card's middle, sized to fill it.</summary>
    private void Place()
    {
        var cam = Camera.main;
        placedWidth = Screen.width;
        placedHeight = Screen.height;
        if (cam == null || stage == null || Screen.height <= 0) return;
        float viewHeight = 2f * depth * MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        for (int i = 0; i < items.Length && i < stands.Length; i++)
        {
            var holder = items[i].holder;
            if (holder == null) continue;
            var screen = stands[i].ScreenRect;
            float scale = screen.height / Screen.height * viewHeight / modelHeight;
            var centre = cam.ScreenToWorldPoint(new Vector3(screen.center.X, screen.center.Y, depth));
            holder.position = centre - cam.transform.up * (modelMiddle * scale);
            holder.localScale = new Vector3(scale);
        }
    }

    /// <summary>WORN on the character the hero wears, WEAR on another owned one, the price on a locked one.</summary>
    private void Refresh()
    {
        string chosen = HeroOutfit.IsCharacterWorn ? Settings.GetString(HeroOutfit.CHARACTER_KEY) : "";
        for (int i = 0; i < items.Length && i < stateLabels.Length; i++)
        {
            string id = items[i].id;
            bool owned = StoreManager.IsPurchased(id);
            if (!owned) stateLabels[i].text = "BUY " + NumberText.Of(StoreManager.instance?.CoinItem(id)?.price ?? Catalogue.CHARACTER_PRICE);
            else stateLabels[i].text = id == chosen ? WORN : WEAR;
            if (i < stateBacks.Length) stateBacks[i].color = !owned ? buyColor : id == chosen ? wornColor : wearColor;
        }
    }

    private void OnSelectItem(ItemInfo info, bool notEnoughCurrency)
    {
        Refresh();
        if (notEnoughCurrency) UIPurchase.Instance?.NotEnoughVC();
    }
}
