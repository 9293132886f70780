using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Screens;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>Every UI object of the scene: the page manager with its pages, the dialogs, the loading panel and the curtain.</summary>
public static class UiScene
{
    public const string MANAGER = "UI";

    public static void Build()
    {
        var root = new SceneObject(MANAGER);
        root.AddComponent<Canvas>();
        var manager = root.AddComponent<UI>();
        // The pages' area: the whole screen but the banner's strip while a banner shows.
        var pages = new SceneObject("Pages", root);
        pages.AddComponent<UiRect>().FillParent();
        pages.AddComponent<BannerSpace>();
        manager.UICanvas = pages.transform;
        manager.menuPrefab = MenuPage.Prefab;
        manager.gamePlayPrefab = HudPage.Prefab;
        manager.gameOverPrefab = GameOverPage.Prefab;
        manager.purchasePrefab = ShopPage.Prefab;
        // The menu is the scene's first page; the manager never builds it with Show.
        manager.currentActivePage = MenuPage.Prefab.Instantiate(pages.transform);
        manager.iLoadingPanel = DialogCanvas.BuildLoadingPanel();
        DialogCanvas.BuildDialog();
        DialogCanvas.BuildCurtain();
        IncentiveCanvas.Build();
        SettingsCanvas.Build();
    }
}
