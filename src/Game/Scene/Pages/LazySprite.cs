using TetherGlide.Engine;

namespace TetherGlide.Game.Scene.Pages;

/// <summary>
/// An image whose painted sprite is put in the first time it shows. The reward art takes some 100 ms to paint;
/// built with the scene, that landed before the first frame of every start.
/// </summary>
public sealed class LazySprite : Behaviour
{
    private Func<Sprite> paint = null!;

    public static void On(UiImage image, Func<Sprite> paint) => image.gameObject.AddComponent<LazySprite>().paint = paint;

    protected override void Awake()
    {
        if (GetComponent<UiImage>() is { } image) image.sprite = paint();
    }
}
