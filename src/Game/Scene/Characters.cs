using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Shop;

namespace TetherGlide.Game.Scene;

/// <summary>
/// The whole characters: each a head, body and legs made together, in the places of the hero's parts, and each
/// with its own outline (a pilot with scarf and goggles, an astronaut with bubble helmet and backpack, a knight
/// with plume and shield, a ninja with headband tails and a sword on the back). Their templates are registered
/// under "Characters/" + id for the showcase; <see cref="Portrait"/> draws any of them, or a part, as a sprite.
/// </summary>
internal static class Characters
{
    public const string PATH = "Characters/";
    public const string LIGHT_CONE = "LightCone";

    /// <summary>Makes the templates loadable by path; the engine's resources belong to one start of the app.</summary>
    public static void Register()
    {
        foreach (var look in Looks) Resources.Register(PATH + look.id, new Prefab(look.id, () => Template(look)));
    }

    public static CharacterLook? LookOf(string id) => Array.Find(Looks, l => l.id == id);

    /// <summary>The three parts as the hero wears them, and a cone of light over them for a reveal.</summary>
    private static SceneObject Template(CharacterLook look)
    {
        var root = new SceneObject(look.id);
        Part(root, "Legs", look.legs);
        Part(root, "Body", look.body);
        Part(root, "Head", look.head);
        var cone = new SceneObject(LIGHT_CONE, root);
        cone.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        cone.transform.localScale = new Vector3(2.6f, 4.6f, 2.6f);
        var r = cone.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cone();
        r.sharedMaterial = LazyInitializer.EnsureInitialized(ref lightMaterial, () => new Material(new Color(1f, 0.95f, 0.7f, 0.22f), "LightCone") { unlit = true });
        return root;
    }

    private static Material? lightMaterial;

    private static void Part(SceneObject parent, string name, Mesh mesh)
    {
        var r = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = Art.VertexColoured;
    }

    /// <summary>The sprite of a character or a part by its store id; null for an id that is neither.</summary>
    public static Sprite? PortraitOf(string id)
    {
        var look = LookOf(id);
        if (look != null) return Portrait.Of(id, look.head, look.body, look.legs);
        foreach (var list in new[] { Hero.HeadMeshes, Hero.BodyMeshes, Hero.LegMeshes })
            foreach (var mesh in list)
                if (mesh.name == id) return Portrait.Of(id, mesh);
        return null;
    }

    /// <summary>What the player reads for a character or a part: "ASTRO", "CAP (HEAD)".</summary>
    public static string TitleOf(string id)
    {
        var character = Catalogue.CharacterOf(id);
        if (character != null) return character.title;
        string category = id.StartsWith("H_") ? "HEAD" : id.StartsWith("T_") ? "BODY" : id.StartsWith("L_") ? "LEGS" : "";
        string name = id.Length > 2 && id[1] == '_' ? id[2..].ToUpperInvariant() : id.ToUpperInvariant();
        return category.Length == 0 ? name : $"{name} ({category})";
    }

    // ---- the pilot: leather cap with goggles, a scarf, a bomber jacket ----

    private static readonly Color Leather = Color.Hex(0x7B4A2A);
    private static readonly Color LeatherDark = Color.Hex(0x4E2E1A);
    private static readonly Color Lens = Color.Hex(0x7FE3FF);

    private static CharacterLook Pilot() => new("char0",
        Hero.Face("char0_head", Hero.Skin)
            .Ball(new Vector3(0f, 1.1f, -0.03f), new Vector3(0.7f, 0.5f, 0.7f), Leather)
            .Box(new Vector3(-0.33f, 0.88f, 0f), new Vector3(0.1f, 0.3f, 0.22f), Leather)
            .Box(new Vector3(0.33f, 0.88f, 0f), new Vector3(0.1f, 0.3f, 0.22f), Leather)
            .Box(new Vector3(0f, 1.2f, 0.2f), new Vector3(0.66f, 0.08f, 0.3f), LeatherDark)
            .Ball(new Vector3(-0.13f, 1.22f, 0.31f), new Vector3(0.17f, 0.15f, 0.1f), Lens, sides: 10)
            .Ball(new Vector3(0.13f, 1.22f, 0.31f), new Vector3(0.17f, 0.15f, 0.1f), Lens, sides: 10).Build(),
        Hero.Torso("char0_body", Leather, Leather, Hero.Skin)
            .Box(new Vector3(0f, 0.66f, 0f), new Vector3(0.8f, 0.16f, 0.5f), Color.white)
            .Box(new Vector3(-0.2f, 0.45f, -0.3f), new Vector3(0.18f, 0.5f, 0.05f), Color.white, new Vector3(25f, 0f, 20f))
            .Box(new Vector3(0f, 0.28f, 0.215f), new Vector3(0.06f, 0.78f, 0.02f), LeatherDark).Build(),
        Hero.Pair("char0_legs", Color.Hex(0xB8A27A), LeatherDark, 1.15f).Build());

    // ---- the astronaut: a bubble helmet with a visor, a backpack, chunky boots ----

    private static readonly Color Suit = Color.Hex(0xF4F6FA);
    private static readonly Color SuitShade = Color.Hex(0xB9C2D0);
    private static readonly Color Visor = Color.Hex(0x1E2A44);
    private static readonly Color Signal = Color.Hex(0xFF7A1A);

    private static CharacterLook Astro() => new("char1",
        new MeshKit("char1_head")
            .Ball(new Vector3(0f, 1.0f, 0f), new Vector3(0.92f, 0.9f, 0.9f), Suit)
            .Ball(new Vector3(0f, 1.0f, 0.16f), new Vector3(0.66f, 0.5f, 0.62f), Visor)
            .Ball(new Vector3(0.14f, 1.12f, 0.44f), new Vector3(0.12f, 0.08f, 0.04f), Color.white, sides: 8)
            .Tube(new Vector3(0.3f, 1.5f, 0f), new Vector3(0.05f, 0.3f, 0.05f), Art.Steel, sides: 6)
            .Ball(new Vector3(0.3f, 1.67f, 0f), new Vector3(0.1f), Signal, sides: 8).Build(),
        Hero.Torso("char1_body", Suit, Suit, SuitShade)
            .Box(new Vector3(0f, 0.3f, -0.36f), new Vector3(0.66f, 0.78f, 0.34f), SuitShade)
            .Tube(new Vector3(-0.2f, 0.3f, -0.56f), new Vector3(0.18f, 0.7f, 0.18f), Signal, sides: 8)
            .Tube(new Vector3(0.2f, 0.3f, -0.56f), new Vector3(0.18f, 0.7f, 0.18f), Signal, sides: 8)
            .Box(new Vector3(0f, 0.36f, 0.22f), new Vector3(0.36f, 0.24f, 0.05f), Signal).Build(),
        Hero.Pair("char1_legs", Suit, SuitShade, 1.45f)
            .Tube(new Vector3(-0.18f, -0.5f, 0f), new Vector3(0.3f, 0.1f, 0.3f), Signal, sides: Hero.LegSides)
            .Tube(new Vector3(0.18f, -0.5f, 0f), new Vector3(0.3f, 0.1f, 0.3f), Signal, sides: Hero.LegSides).Build());

    // ---- the knight: a helmet with a slit and a tall plume, a tabard, a shield on the free arm ----

    private static readonly Color Armour = Color.Hex(0xC3CAD4);
    private static readonly Color ArmourDark = Color.Hex(0x6F7987);
    private static readonly Color Crimson = Color.Hex(0xC62828);
    private static readonly Color Brass = Color.Hex(0xF2B705);

    private static CharacterLook Knight() => new("char2",
        new MeshKit("char2_head")
            .Tube(new Vector3(0f, 0.95f, 0f), new Vector3(0.66f, 0.66f, 0.66f), Armour, sides: 12)
            .Ball(new Vector3(0f, 1.28f, 0f), new Vector3(0.66f, 0.3f, 0.66f), Armour)
            .Box(new Vector3(0f, 1.0f, 0.31f), new Vector3(0.46f, 0.06f, 0.06f), Visor)
            .Box(new Vector3(0f, 0.84f, 0.32f), new Vector3(0.06f, 0.24f, 0.04f), ArmourDark)
            .Ball(new Vector3(0f, 1.62f, -0.12f), new Vector3(0.16f, 0.62f, 0.5f), Crimson, new Vector3(-25f, 0f, 0f)).Build(),
        Hero.Torso("char2_body", Crimson, Armour, ArmourDark)
            .Ball(new Vector3(0.4f, 0.62f, 0f), new Vector3(0.32f, 0.22f, 0.4f), Armour, sides: 10)
            .Ball(new Vector3(-0.4f, 0.62f, 0f), new Vector3(0.32f, 0.22f, 0.4f), Armour, sides: 10)
            .Box(new Vector3(0f, 0.3f, 0.215f), new Vector3(0.3f, 0.3f, 0.02f), Brass)
            .Box(new Vector3(-0.66f, 0.12f, 0.08f), new Vector3(0.08f, 0.7f, 0.56f), Crimson, new Vector3(0f, 0f, -12f))
            .Box(new Vector3(-0.71f, 0.12f, 0.08f), new Vector3(0.04f, 0.5f, 0.14f), Brass, new Vector3(0f, 0f, -12f))
            .Box(new Vector3(-0.71f, 0.2f, 0.08f), new Vector3(0.04f, 0.14f, 0.4f), Brass, new Vector3(0f, 0f, -12f)).Build(),
        Hero.Pair("char2_legs", Armour, ArmourDark, 1.2f)
            .Box(new Vector3(0f, -0.22f, 0f), new Vector3(0.74f, 0.36f, 0.44f), Crimson)
            .Ball(new Vector3(-0.18f, -0.58f, 0.12f), new Vector3(0.2f, 0.16f, 0.12f), ArmourDark, sides: 8)
            .Ball(new Vector3(0.18f, -0.58f, 0.12f), new Vector3(0.2f, 0.16f, 0.12f), ArmourDark, sides: 8).Build());

    // ---- the ninja: a hood with an eye band, a headband whose tails fly behind, a sword across the back ----

    private static readonly Color Night = Color.Hex(0x1F2230);
    private static readonly Color NightLight = Color.Hex(0x343A4F);
    private static readonly Color Sash = Color.Hex(0xE53935);

    private static CharacterLook Ninja() => new("char3",
        new MeshKit("char3_head")
            .Ball(new Vector3(0f, 0.95f, 0f), new Vector3(0.62f, 0.66f, 0.6f), Night)
            .Box(new Vector3(0f, 1.0f, 0.23f), new Vector3(0.46f, 0.14f, 0.12f), Hero.Skin)
            .Ball(new Vector3(-0.1f, 1.0f, 0.29f), new Vector3(0.08f, 0.06f, 0.04f), Hero.Eye, sides: 8)
            .Ball(new Vector3(0.1f, 1.0f, 0.29f), new Vector3(0.08f, 0.06f, 0.04f), Hero.Eye, sides: 8)
            .Tube(new Vector3(0f, 1.12f, 0f), new Vector3(0.64f, 0.09f, 0.62f), Sash, sides: 12)
            .Box(new Vector3(-0.08f, 1.02f, -0.42f), new Vector3(0.07f, 0.08f, 0.42f), Sash, new Vector3(-30f, -15f, 0f))
            .Box(new Vector3(0.08f, 0.98f, -0.44f), new Vector3(0.07f, 0.08f, 0.46f), Sash, new Vector3(-40f, 15f, 0f)).Build(),
        Hero.Torso("char3_body", Night, Night, NightLight)
            .Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.76f, 0.14f, 0.46f), Sash)
            .Box(new Vector3(0f, 0.3f, -0.25f), new Vector3(0.07f, 1.3f, 0.05f), Art.Steel, new Vector3(0f, 0f, 40f))
            .Box(new Vector3(0.33f, 0.7f, -0.25f), new Vector3(0.1f, 0.32f, 0.07f), Sash, new Vector3(0f, 0f, 40f))
            .Box(new Vector3(0.25f, 0.6f, -0.25f), new Vector3(0.26f, 0.05f, 0.09f), Brass, new Vector3(0f, 0f, 40f)).Build(),
        Hero.Pair("char3_legs", Night, NightLight, 0.9f)
            .Tube(new Vector3(-0.18f, -0.8f, 0f), new Vector3(0.28f, 0.22f, 0.28f), Color.Hex(0xD7D2C8), sides: Hero.LegSides)
            .Tube(new Vector3(0.18f, -0.8f, 0f), new Vector3(0.28f, 0.22f, 0.28f), Color.Hex(0xD7D2C8), sides: Hero.LegSides).Build());

    /// <summary>In the catalogue's order. Last in the class: it is made from the colours above.</summary>
    public static readonly CharacterLook[] Looks = [Pilot(), Astro(), Knight(), Ninja()];
}
