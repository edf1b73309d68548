/*
 * Two movement modes; Unrestricted is zero, an unset field's value.
 */
namespace Zarvine.Platform;

public enum MovementType { Unrestricted, Clamped }
