using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// One shape of a character's model: placed and sized on the model, turned by <see cref="turn"/> (Euler
/// degrees) when it has one, in the character's colour, its shade, or a fixed colour of its own.
/// </summary>
public sealed record CharacterPart(PrimitiveType shape, Vector3 at, Vector3 size, Vector3? turn = null, Color? color = null, bool shade = false)
{
    /// <summary>The colour the part is drawn in for a character of colour <paramref name="body"/>.</summary>
    public Color ColorFor(Color body) =>
        color ?? (shade ? new Color(body.r * 0.55f, body.g * 0.55f, body.b * 0.55f) : body);
}
