using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Position, rotation and scale of a game object, and its place in the hierarchy (ordered children).
/// The world is left-handed: +X right, +Y up, +Z forward; angles are in degrees.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children;
    Transform? parentT;

    Vector3 localPositionV;
    Quaternion localRotationV = Quaternion.Identity;
    Vector3 localScaleV = Vector3.One;

    public Vector3 localPosition
    {
        get => localPositionV;
        set => Set(ref localPositionV, value);
    }

    public Quaternion localRotation
    {
        get => localRotationV;
        set => Set(ref localRotationV, value);
    }

    public Vector3 localScale
    {
        get => localScaleV;
        set => Set(ref localScaleV, value);
    }

    // The same value again is no change.
    void Set<T>(ref T field, T value) where T : struct, IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Moved();
    }

    /// <summary>
    /// The engine's pose clock when this transform's own pose or parent last changed (0 when never since it
    /// was made). A world pose worked out at clock C still holds while neither the transform nor any
    /// parent has a stamp above C: the renderer tells the still scenery from the moving things this way
    /// without comparing poses.
    /// </summary>
    public long poseStamp { get; private set; }

    void Moved() => poseStamp = ++gameObject.Engine.poseClock;

    internal Transform(GameObject owner, int childCapacity)
    {
        gameObject = owner;
        children = new List<Transform>(childCapacity);
    }

    // A new, parentless, inactive object's transform goes last under the parent; nothing else changes.
    internal void AppendTo(Transform newParent)
    {
        parentT = newParent;
        newParent.children.Add(this);
        gameObject.Engine.treeVersion++;
        Moved();
    }

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Transform? parent => parentT;
    public int childCount => children.Count;
    internal List<Transform> Children => children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {children.Count} children, asked for child {index}");
        return children[index];
    }

    /// <summary>The child index of this transform under its parent.</summary>
    public int GetSiblingIndex() => parent is null ? gameObject.Engine.RootIndex(gameObject) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        gameObject.Engine.treeVersion++;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of names and/or child indexes ("Panel/2/Label").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.FindStep(part);
            if (t is null) return null;
        }
        return t;
    }

    internal Transform? FindStep(string part)
    {
        foreach (var c in children)
            if (c.gameObject.name == part) return c;
        if (int.TryParse(part, out int i) && i >= 0 && i < children.Count) return children[i];
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("a transform cannot become a child of its own descendant");
        // The world pose is only worth walking the parents for when it is to be kept.
        Vector3 wp = worldPositionStays ? position : default;
        Quaternion wr = worldPositionStays ? rotation : default;
        var engine = gameObject.Engine;
        engine.treeVersion++;
        if (parentT is null) engine.RemoveRoot(gameObject);
        else parentT.children.Remove(this);
        parentT = newParent;
        Moved();
        if (parentT is null) engine.AddRoot(gameObject);
        else parentT.children.Add(this);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
        }
        gameObject.RefreshActiveInHierarchy();
    }

    public Vector3 position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.rotation * localRotation);
        set => localRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
    }

    /// <summary>Product of the scales up the hierarchy (ignores rotation shear, as the game never needs it).</summary>
    public Vector3 lossyScale => parent is null ? localScale : parent.lossyScale * localScale;

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.FromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => localRotation = MathX.FromEuler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathX.LookRotation(value, MathX.Up);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(MathX.Up, rotation);

    public Vector3 TransformPoint(Vector3 p) => position + Vector3.Transform(p * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var local = Vector3.Transform(p - position, Quaternion.Inverse(rotation));
        var s = lossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Turns by Euler angles (degrees), about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathX.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = Quaternion.Normalize(localRotation * q);
        else rotation = Quaternion.Normalize(q * rotation);
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by an angle (degrees) about an axis given in the object's own or the world's frame.</summary>
    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathX.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = Quaternion.Normalize(localRotation * q);
        else rotation = Quaternion.Normalize(q * rotation);
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathX.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Normalize(q * rotation);
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? Vector3.Transform(delta, rotation) : delta;

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathX.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);
}
