namespace Zarvine.Platform;

/// <summary>Draws a shape with a material. The shape is a unit primitive scaled by the transform.</summary>
public sealed class MeshRenderer : Component
{
    Material? own;

    public PrimitiveType shape = PrimitiveType.Cube;
    public Mesh? mesh;
    public Material sharedMaterial = new("Default", Color.white);
    public bool castShadows = true;

    /// <summary>This renderer's own copy of its material, made on first use (recolours only this one).</summary>
    public Material material
    {
        get
        {
            if (own is null || own != sharedMaterial)
            {
                own = new Material(sharedMaterial);
                sharedMaterial = own;
            }
            return own;
        }
        set
        {
            own = value;
            sharedMaterial = value;
        }
    }

    public override void OnInstantiated(Component source, Func<object?, object?> remap) => own = null;
}
