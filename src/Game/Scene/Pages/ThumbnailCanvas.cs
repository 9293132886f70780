using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Promo;
using static TetherGlide.Platform.Overlay.UiKit;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// The promoted game's thumbnail, in the menu's bottom-right corner across from the settings button: a
/// rounded card with the picture and, for an animated thumbnail, the game's name under it. A tap anywhere
/// on the card opens the promoted game. It lies above the pages and below the dialogs.
/// </summary>
public static class ThumbnailCanvas
{
    public const int SORT_ORDER = 2;
    private static readonly Vector2 BottomRight = new(1, 0);
    private static readonly Vector2 CardSize = new(300, 360);
    private const float Picture = 260;

    public static CrossPromotion Build(SceneObject survivor)
    {
        var root = new SceneObject("CrossPromotion", survivor);
        var canvas = new SceneObject("ThumbnailCanvas", root);
        canvas.AddComponent<Canvas>().sortOrder = SORT_ORDER;
        var frame = Element("ThumbnailCrossPromo", canvas, BottomRight, new Vector2(-190, 240), CardSize);
        var background = Panel("ThumbnailBG", frame, Center, Vector2.Zero, CardSize, White, 36);
        Label("Ad", background.gameObject, Top, new Vector2(0, -22), new Vector2(260, 40), "PLAY NEXT", 28, Slate);
        Label("Text", background.gameObject, Bottom, new Vector2(0, 34), new Vector2(280, 56), "", 34, Navy);
        var picture = Element("ThumbnailRawImage", frame, Center, new Vector2(0, 10), new Vector2(Picture, Picture)).AddComponent<UiRawImage>();
        picture.raycastTarget = false;
        var promotion = root.AddComponent<CrossPromotion>();
        background.gameObject.AddComponent<UiClickable>().onClick.AddListener(promotion.OpenThumbnailLink);
        return promotion;
    }
}
