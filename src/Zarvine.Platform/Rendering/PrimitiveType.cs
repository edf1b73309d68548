/*
 * Lists the shape choices for a MeshRenderer, which defaults to Cube.
 */
namespace Zarvine.Platform;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Custom }
