/*
 * Tells Overlap and WorldShape's bounding radius which formula fits a shape.
 */
namespace Zarvine.Platform;

public enum ShapeKind { Sphere, Box, Capsule }
