using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Core;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Shop;
using TetherGlide.Game.Store;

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
        string? id = coins switch
        {
            1000 => "com.quorvane.tetherglidepro.coin_pack_1000",
            5000 => "com.quorvane.tetherglidepro.coin_pack_5000",
            10000 => "com.quorvane.tetherglidepro.coin_pack_10000",
            _ => null,
        };
        if (id != null) StoreManager.Buy(id);
    }

    public void PurchasePopUp() => IncentivePopUp.Instance?.OpenCoinPopUp();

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

    public void DisableButton(SceneObject b) => b.SetActive(false);

    public void DeactiveButton(SceneObject g) => g.SetActive(false);
}
