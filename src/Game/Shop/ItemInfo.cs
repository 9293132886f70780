using TetherGlide.Engine;
using TetherGlide.Game.Store;

namespace TetherGlide.Game.Shop;

/// <summary>
/// One whole character of a showcase. Its scene object's name is the character's store id; the model is
/// loaded from "Characters/" + that name under <see cref="holder"/> when the item first starts.
/// </summary>
public sealed class ItemInfo : Behaviour
{
    public const string TEMPLATE_PATH = "Characters/";
    /// <summary>The model's reveal light, which a showcase does not show.</summary>
    public const string LIGHT_CONE = "LightCone";

    /// <summary>The stored-settings key of the item's group: the id last chosen in it.</summary>
    public string key = "";
    /// <summary>Shown while the item is not owned.</summary>
    public SceneObject? locker;
    /// <summary>Where the model stands; none for an item shown only by its picture.</summary>
    public Transform? holder;

    /// <summary>The model standing under <see cref="holder"/>, once set up.</summary>
    public SceneObject? model { get; private set; }

    public string id => gameObject.name;

    protected override void Start()
    {
        if (holder != null)
        {
            var template = Resources.Load(TEMPLATE_PATH + id);
            if (template == null) Log.Warn($"No character template at \"{TEMPLATE_PATH}{id}\"; the item shows none.");
            else
            {
                model = template.Instantiate(holder);
                model.transform.localScale = System.Numerics.Vector3.One;
                model.transform.localPosition = System.Numerics.Vector3.Zero;
                model.transform.localRotation = System.Numerics.Quaternion.Identity;
                model.transform.Find(LIGHT_CONE)?.gameObject.SetActive(false);
                model.SetActive(true);
            }
        }
        locker?.SetActive(!StoreManager.IsPurchased(id));
    }

    public void Select() => PurchaseManager.Instance?.Select(this, false);
}
