using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Incentives;
using TetherGlide.Game.Screens;
using static TetherGlide.Platform.Overlay.UiKit;
using static TetherGlide.Game.Scene.Look;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The menu: title, level, the games-service and share row, a big play button in the thumb's reach, and the
/// settings toggle in the bottom-left corner, which slides the play group out and the settings group (sound
/// switch, quit, like, more games, rate, the settings sheet) in. The promoted game's thumbnail sits in the other corner (its own canvas).
/// </summary>
public static class MenuPage
{
    public const string NAME = "MenuPage";
    /// <summary>Where the settings group waits, off to the left, while the play group is shown.</summary>
    public const float SETTINGS_PARKED_X = -600;

    public static readonly Prefab Prefab = new(NAME, Build);

    private static SceneObject Build()
    {
        var page = new SceneObject(NAME);
        page.AddComponent<UiRect>().FillParent();
        page.AddComponent<CanvasGroup>();
        var actions = page.AddComponent<UIButton>();
        var menu = page.AddComponent<UIMenu>();

        // Below the first hook's hanging mine, which showed through the letters one line higher.
        // Lower and a little smaller again: at 1280×720 the mine hangs lower on the screen and touched the top.
        ShadowedLabel("Title", page, Center, new Vector2(0, 450), new Vector2(1000, 170), "TETHER", 150, White);
        ShadowedLabel("Subtitle", page, Center, new Vector2(0, 315), new Vector2(1000, 170), "GLIDE", 150, Yellow);
        var pill = Panel("LevelPill", page, Center, new Vector2(0, 175), new Vector2(440, 116), Navy.WithAlpha(0.8f), 58);
        menu.currentLevel = Label("Level", pill.gameObject, Center, Vector2.Zero, new Vector2(440, 116), "Level 1", 68, Yellow);

        // The games service and sharing, in a row under the level; the promoted game's thumbnail (its own
        // canvas) fills the right between this row and the play button.
        Button("Leaderboard", page, Center, new Vector2(-330, 50), new Vector2(300, 110), Blue, "RANKS", 54, actions.Leaderboard);
        Button("Achievements", page, Center, new Vector2(0, 50), new Vector2(300, 110), Green, "AWARDS", 54, actions.Achievements);
        Button("Share", page, Center, new Vector2(330, 50), new Vector2(300, 110), Navy, "SHARE", 54, actions.Share);

        // Low, just over the corner buttons: the hero stands on the roof above it, in full view.
        var playGroup = Element("MenuButtons", page, Center, new Vector2(0, -545), new Vector2(700, 220));
        Button("Play", playGroup, Center, Vector2.Zero, new Vector2(600, 190), Orange, "PLAY", 104, actions.Play).gameObject.AddComponent<PrimaryButton>();
        menu.menuButtons = playGroup;

        // The settings group: one tidy card of equal buttons where the play button was, clear of the row above
        // and of the corner buttons below.
        var settingsGroup = Element("SettingsMoreButton", page, Center, new Vector2(SETTINGS_PARKED_X, -380), new Vector2(760, 500));
        Panel("Card", settingsGroup, Center, Vector2.Zero, new Vector2(760, 500), Navy.WithAlpha(0.85f), 60);
        var cell = new Vector2(330, 130);
        var sound = Button("Sound", settingsGroup, Center, new Vector2(-175, 155), cell, Blue, "", 0, actions.ToggleSound);
        var soundIcon = Panel("SoundIcon", sound.gameObject, Center, Vector2.Zero, new Vector2(110, 110), White);
        soundIcon.sprite = Icons.SoundOn;
        soundIcon.raycastTarget = false;
        Button("Quit", settingsGroup, Center, new Vector2(175, 155), cell, Red, "QUIT", 64, actions.Back);
        Button("Like", settingsGroup, Center, new Vector2(-175, 0), cell, Blue, "LIKE", 56, actions.Like);
        Button("More", settingsGroup, Center, new Vector2(175, 0), cell, Orange, "MORE GAMES", 48, actions.More);
        Button("Rate", settingsGroup, Center, new Vector2(-175, -155), cell, Green, "RATE US", 56, actions.Rate);
        Button("AllSettings", settingsGroup, Center, new Vector2(175, -155), cell, Slate, "SETTINGS", 56, () => SettingsSheet.Instance?.Open());
        settingsGroup.SetActive(false);
        menu.settingsMoreButton = settingsGroup;
        var icon = page.AddComponent<UISound>();
        icon.soundImage = soundIcon;
        icon.soundOnSprite = Icons.SoundOn;
        icon.soundOffSprite = Icons.SoundOff;

        // The shop sits in the bottom-right corner, beside the free gift.
        var shop = Button("Shop", page, new Vector2(1, 0), new Vector2(-360, 140), new Vector2(180, 180), Blue, "", 0, actions.Purchase);
        var shirt = Panel("ShopIcon", shop.gameObject, Center, Vector2.Zero, new Vector2(130, 130), White);
        shirt.sprite = Icons.Shirt;
        shirt.raycastTarget = false;

        var settings = Button("Settings", page, BottomLeft, new Vector2(140, 140), new Vector2(180, 180), Slate, "", 0, actions.Settings);
        var gear = Panel("Gear", settings.gameObject, Center, Vector2.Zero, new Vector2(130, 130), White);
        gear.sprite = Icons.Gear;
        gear.raycastTarget = false;

        var gift = Button("FreeGift", page, new Vector2(1, 0), new Vector2(-140, 140), new Vector2(180, 180), Yellow, "", 0, actions.OpenFreeGiftPanel);
        Label("Label", gift.gameObject, Center, Vector2.Zero, new Vector2(180, 180), "GIFT", 52, Navy);
        page.AddComponent<UIFreeGiftButton>().button = gift.gameObject;

        Animate(page, UiClips.Idle, UIMenu.EXIT_TRIGGER, UiClips.MenuExit);
        return page;
    }
}
