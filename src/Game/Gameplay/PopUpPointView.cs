using TetherGlide.Engine;

namespace TetherGlide.Game.Gameplay;

/// <summary>A floating "+4" or "$57"; its animation calls <see cref="Deactivate"/> when it has played.</summary>
public sealed class PopUpPointView : Behaviour
{
    public UiText text = null!;

    public void Deactivate() => gameObject.SetActive(false);
}
