using TetherGlide.Engine;
using TetherGlide.Game.Ads;
using TetherGlide.Game.Analytics;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Shop;
using TetherGlide.Game.Store;
using TetherGlide.Game.Social;

namespace TetherGlide.Game.Screens;

/// <summary>What the pages' buttons do. Stateless: each action plays its sound and hands over to its owner.</summary>
public sealed class UIButton : Behaviour
{
    /// <summary>Starts a run from the menu; ignored during play, after game over or with the shop open.</summary>
    public void Play()
    {
        if (GlobalData.isInGamePlay || GlobalData.isGameOver || UIPurchase.Instance != null) return;
        GameManager.Instance?.DoPlay();
    }

    /// <summary>Opens the shop behind the loading panel.</summary>
    public void Purchase()
    {
        GlobalData.isInPurchasePage = true;
        PageSounds.Button();
        var ui = UI.Instance;
        if (ui?.purchasePrefab != null) ui.Show(ui.purchasePrefab, true, true);
    }

    /// <summary>Buys the coin pack of that many coins; any other amount does nothing.</summary>
    public void PurchaseCoin(int coins)
    {
        if (Catalogue.PackOf(coins) is { } pack) StoreManager.Buy(pack.id);
    }

    public void RemoveAd()
    {
        PageSounds.Button();
        PurchaseManager.RemoveAd();
    }

    public void RestorePurchase()
    {
        PageSounds.Button();
        PurchaseManager.RestorePurchase();
    }

    public void Replay()
    {
        PageSounds.Button();
        GameManager.Instance?.DoReplay();
    }

    public void Home()
    {
        PageSounds.Button();
        Navigation.LoadScene(0, true);
    }

    public void Back()
    {
        PageSounds.Button();
        Navigation.Instance?.Back();
    }

    public void Settings()
    {
        UIMenu.Instance?.ToggleSettingsButton();
        PageSounds.Button();
    }

    public void ToggleSound() => SoundManager.Instance?.ToggleSound(isSoundOn =>
    {
        PageSounds.Button();
        UISound.UpdateSoundIcon(isSoundOn);
    });

    /// <summary>The coin-offer pop-up.</summary>
    public void PurchasePopUp() => IncentivePopUp.Instance?.OpenCoinPopUp();

    /// <summary>
    /// A coin video: 25 coins and "25 COINS!" whatever the video's outcome (closing early pays too). With no
    /// video ready nothing is paid, but the event still goes out: the press happened.
    /// </summary>
    public void WatchAd()
    {
        PageSounds.Button();
        var screen = UIGameOver.Instance;
        screen?.watchAd?.SetActive(false);
        AdService.Instance?.ShowVideoAd(_ =>
        {
            StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, Catalogue.COIN_VIDEO_REWARD);
            IncentivePopUp.Instance?.Open(Catalogue.COIN_VIDEO_MESSAGE, "OK", false, _ => { });
        });
        AnalyticsService.Report(screen != null
            ? AnalyticsService.COIN_VIDEO_TAKEN_FROM_GAMEOVER
            : AnalyticsService.COIN_VIDEO_OFFERED_FROM_PURCHASE_PAGE);
    }

    /// <summary>
    /// The game-over page's free gift: 50 coins, paid only while the gift is due, so a second tap (or a page
    /// rebuilt with the box still up) pays nothing. The claim is recorded before the coins are credited.
    /// </summary>
    public void FreeGift()
    {
        UIGameOver.Instance?.freeGift?.SetActive(false);
        if (!IncentiveService.IsGiftDue()) return;
        AnalyticsService.Report(AnalyticsService.FREE_GIFT_TAKEN);
        IncentiveService.RecordClaim();
        StoreManager.GiveProduct(StoreManager.DEFAULT_VIRTUAL_CURENCY, Catalogue.FREE_GIFT_REWARD);
        IncentivePopUp.Instance?.Open(Catalogue.FREE_GIFT_MESSAGE, "OK", false, _ => { });
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.unlock);
    }

    /// <summary>The character unlock: the character-gift panel, where the offered part is bought with coins.</summary>
    public void UnlockItem(bool isBall) => OpenCharacterGiftPanel();

    public void OpenFreeGiftPanel()
    {
        PageSounds.Button();
        GiftPanels.ShowFreeGift();
    }

    public void OpenCharacterGiftPanel()
    {
        PageSounds.Button();
        GiftPanels.ShowCharacterGift();
    }

    /// <summary>The game's store page; unlike the rate prompt's yes, it does not count as rated.</summary>
    public void Rate()
    {
        AnalyticsService.Report(AnalyticsService.RATE_CLICKED);
        PageSounds.Button();
        RateService.OpenStorePage();
    }

    public void Share()
    {
        AnalyticsService.Report("share_button_clicked");
        PageSounds.Button();
        SocialService.Instance?.Share(true);
    }

    public void Like()
    {
        AnalyticsService.Report("fb_like_clicked");
        PageSounds.Button();
        OutsidePages.Open(OutsidePages.socialPage);
    }

    public void More()
    {
        PageSounds.Button();
        OutsidePages.Open(OutsidePages.developerPage);
    }

    public void Leaderboard()
    {
        PageSounds.Button();
        SocialService.ShowLeaderBoard();
    }

    public void Achievements()
    {
        PageSounds.Button();
        SocialService.ShowAchievement();
    }

    public void DisableButton(SceneObject b) => b.SetActive(false);

    public void DeactiveButton(SceneObject g) => g.SetActive(false);
}
