/*
 * One finger's state as an immutable value, compared by its contents.
 */
using System.Numerics;

namespace Zarvine.Platform;

public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
