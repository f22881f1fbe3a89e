/*
 * Keeps the parent and child links of the object tree and converts between local and world space.
 * Nothing computed is cached: reading position asks the parent's TransformPoint, which reads the
 * parent's own position, and so on up to the root. Rotation and scale accumulate the same way.
 * SetParent moves an object between a parent's child list and the World's root list, then reports
 * the change through its GameObject.
 */
using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// Position, scale and z rotation of an object relative to its parent, and the ordered list of its children.
/// World values are computed through the parents; UI objects add the offset of their anchor in the parent's rectangle.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? Parent => parent;
    public int childCount => children.Count;
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get; set; }
    public Vector3 localScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the z axis, in degrees.</summary>
    public float localRotationZ { get; set; }

    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? gameObject.World.RootIndex(gameObject);

    /// <summary>
    /// Does nothing for a root. The index counts the list after removal: with children A, B, C,
    /// moving A to 1 gives B, A, C. Clamping after the removal lets int.MaxValue mean last.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.gameObject.name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by name, depth first, active or not.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        // Read before the links change, since position is computed through the old parent. Only
        // position can be preserved; local rotation and scale are kept, so their world values may
        // change.
        var world = position;
        if (parent != null) parent.children.Remove(this);
        else gameObject.World.RemoveRoot(gameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else gameObject.World.AddRoot(gameObject);
        if (worldPositionStays) position = world;
        // Reported last, so activity is evaluated through the new parent.
        gameObject.HierarchyChanged();
    }

    internal void DetachForDestroy()
    {
        if (parent != null) parent.children.Remove(this);
        parent = null;
    }

    /// <summary>Where the local origin sits in the parent's frame before localPosition is added (the UI anchor).</summary>
    internal Vector2 AnchorOffset()
    {
        var rt = gameObject.rectTransform;
        var prt = parent?.gameObject.rectTransform;
        if (rt == null || prt == null) return Vector2.Zero;
        var psize = prt.rectSize;
        var pmin = -prt.pivot * psize;
        // Vector2.Lerp takes one factor for both axes, so Y is computed again with the pivot's own
        // Y. For a 200 by 100 parent with a centred pivot, pmin is (-100, -50); anchors both at
        // (1, 1) give an offset of (100, 50).
        var refPoint = Vector2.Lerp(rt.anchorMin, rt.anchorMax, rt.pivot.X);
        refPoint.Y = Mathf.Lerp(rt.anchorMin.Y, rt.anchorMax.Y, rt.pivot.Y);
        return pmin + psize * refPoint;
    }

    public float rotationZ => (parent?.rotationZ ?? 0f) + localRotationZ;

    /// <summary>
    /// Multiplies axis by axis and ignores rotation between the levels.
    /// </summary>
    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    public Vector3 position
    {
        get
        {
            if (parent == null) return localPosition;
            var a = AnchorOffset();
            var local = new Vector3(localPosition.X + a.X, localPosition.Y + a.Y, localPosition.Z);
            return parent.TransformPoint(local);
        }
        set
        {
            if (parent == null) { localPosition = value; return; }
            // Undoes the getter in reverse order: out of the parent's frame first, then minus the
            // anchor offset.
            var local = parent.InverseTransformPoint(value);
            var a = AnchorOffset();
            localPosition = new Vector3(local.X - a.X, local.Y - a.Y, local.Z);
        }
    }

    /// <summary>A point in this object's frame (origin at its pivot) to world space.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var s = lossyScale;
        var v = new Vector2(p.X * s.X, p.Y * s.Y);
        v = Rotate(v, rotationZ);
        var o = position;
        return new Vector3(o.X + v.X, o.Y + v.Y, o.Z + p.Z * s.Z);
    }

    /// <summary>
    /// Reverses TransformPoint's steps; an axis with zero scale can't be inverted and yields 0
    /// instead of a division by zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 w)
    {
        var o = position;
        var v = Rotate(new Vector2(w.X - o.X, w.Y - o.Y), -rotationZ);
        var s = lossyScale;
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : (w.Z - o.Z) / s.Z);
    }

    public void Translate(float dx, float dy, float dz = 0) => position += new Vector3(dx, dy, dz);

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
