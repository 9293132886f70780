using TetherGlide.Engine;
using TetherGlide.Game.Gameplay;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Shop;

/// <summary>
/// What the hero wears in play. A whole character chosen in the showcase (or from the character gift) replaces
/// the part-dressed figure, head, body and legs at once, until a part is chosen again in the shop: then the
/// stored parts are worn, and the character stays remembered as the showcase's choice. Which of the two is worn
/// is kept under <see cref="CHARACTER_WORN_KEY"/>, written here only; the chosen character's id is kept under the
/// showcase group's key, <see cref="CHARACTER_KEY"/>, written by <see cref="PurchaseManager"/> only.
/// </summary>
public sealed class HeroOutfit : Behaviour
{
    /// <summary>The showcase group's key: the id of the whole character last chosen.</summary>
    public const string CHARACTER_KEY = "characterKey";
    /// <summary>1 while the chosen whole character is worn, 0 (the default) while the parts are.</summary>
    public const string CHARACTER_WORN_KEY = "characterWorn";

    public PlayerView view = null!;
    /// <summary>Every whole character the hero can wear.</summary>
    public CharacterLook[] looks = [];

    public static bool IsCharacterWorn => Settings.GetInt(CHARACTER_WORN_KEY) == 1;

    internal static void WearCharacter() => Settings.SetInt(CHARACTER_WORN_KEY, 1);

    internal static void WearParts() => Settings.SetInt(CHARACTER_WORN_KEY, 0);

    /// <summary>The whole character worn now; null while the parts are. An id this game did not write, or one not owned, is logged and the parts are worn.</summary>
    public CharacterLook? Worn()
    {
        if (!IsCharacterWorn) return null;
        string id = Settings.GetString(CHARACTER_KEY);
        var look = Array.Find(looks, l => l.id == id);
        if (look != null && StoreManager.IsPurchased(id)) return look;
        Log.Warn($"The worn character \"{id}\" is not one the player owns; the hero wears its parts.");
        return null;
    }

    /// <summary>Puts the worn character on the hero; with the parts worn it leaves the parts as they were put on.</summary>
    public void Dress()
    {
        var look = Worn();
        if (look == null) return;
        view.headMeshRenderer.mesh = look.head;
        view.bodyMeshRenderer.mesh = look.body;
        view.legMeshRenderer.mesh = look.legs;
    }
}
