using System.Numerics;

namespace Zarvine.Platform;

/// <summary>An RGBA colour, each channel 0..1.</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels or a 0xRRGGBB value.</summary>
    public static Color FromRgb(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };
}

/// <summary>A surface look shared by every renderer that uses it: changing its colour recolours them all.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public Material(Material source) : this(source.name + " (copy)", source.color)
    {
        emission = source.emission;
        unlit = source.unlit;
    }

    public string name;
    public Color color;
    /// <summary>Added light (0..1) so a surface glows a little whatever the lighting.</summary>
    public float emission;
    /// <summary>Drawn in its flat colour, without lighting or fog.</summary>
    public bool unlit;
}

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Custom }

/// <summary>A custom triangle mesh (positions and indices, object space).</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] triangles)
    {
        this.name = name;
        this.vertices = vertices;
        this.triangles = triangles;
    }

    public string name;
    public Vector3[] vertices;
    public int[] triangles;
    /// <summary>Bumped on every change, so a renderer knows when to upload again.</summary>
    public int version;
}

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

/// <summary>A camera: perspective projection from its transform, clearing to a sky gradient.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 300f;
    public int depth;
    public Color skyTop = Color.FromRgb(0x9FD4F2);
    public Color skyBottom = Color.FromRgb(0xF6E7F0);
    public Color fogColor = Color.FromRgb(0xEAE3F2);
    public float fogStart = 25f;
    public float fogEnd = 90f;

    /// <summary>Extra offset the desktop applies for a short shake (vibration).</summary>
    public Vector3 shakeOffset;
}

/// <summary>The scene's directional light and ambient level.</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.45f, 0.5f);
}
