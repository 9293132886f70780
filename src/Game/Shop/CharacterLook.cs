using TetherGlide.Engine;

namespace TetherGlide.Game.Shop;

/// <summary>
/// A whole character: three meshes made to be worn together on the hero's head, body and legs, in the same
/// places as the parts, so the hero's poses move a character as they move a part-dressed figure.
/// </summary>
public sealed record CharacterLook(string id, Mesh head, Mesh body, Mesh legs);
