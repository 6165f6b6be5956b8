using System.Numerics;

namespace Volkaris.Engine.Scene;

/// <summary>
/// A node of the 3D scene: a transform in its parent's space, an active flag and attached components.
/// Rotations are Euler angles in degrees, applied about z first, then x, then y.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    // Set from a rotation, the angles are worked out only when read: most rotations set every frame
    // (projectiles, units turning) are never read back as angles.
    private bool eulerStale;
    private Quaternion localRotation = Quaternion.Identity;
    // Set as angles, the rotation is worked out only when something needs it: a model's joints are posed
    // every frame and mostly never placed in the world before the next pose.
    private bool rotationStale;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;
    // The inverse of localToWorld, worked out when first asked for after a change: children of a still
    // parent placed in world space every frame need the same inverse again and again.
    private Matrix4x4 worldToLocal;
    private bool inverseCurrent;
    private bool activeSelf = true;
    // Whether the node and all above it are active, as of the scene's count of changes to activity, parents and
    // destruction: most frames change none of that above most nodes, and the frame loop asks for every component.
    private bool activeInHierarchy;
    private long activeCheckedAt = -1;
    private SceneNode? parent;
    private bool isDestroyed;
    // This node's index in its parent's children (or the scene's roots), kept up to date on every change.
    private int slot;
    private bool squeezePending;
    private bool hidesUnstarted;

    internal SceneNode(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public SceneNode? Parent
    {
        get => parent;
        private set
        {
            parent = value;
            Scene.NoteHierarchyChange();
        }
    }
    public IReadOnlyList<SceneNode> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// True once destruction was requested. From then on the node is inactive and hidden from searches;
    /// it leaves the tree at the end of the frame.
    /// </summary>
    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            Scene.NoteHierarchyChange();
        }
    }

    /// <summary>Taken out of the scene at the end of the frame it was destroyed in.</summary>
    internal bool IsRemoved { get; set; }

    internal List<SceneNode> ChildList => children;
    internal List<Component> ComponentList => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            var changes = Scene.HierarchyChanges;
            if (activeCheckedAt != changes)
            {
                activeInHierarchy = activeSelf && !isDestroyed && (parent is null || parent.ActiveInHierarchy);
                activeCheckedAt = changes;
            }
            return activeInHierarchy;
        }
    }

    public void SetActive(bool active)
    {
        if (active && !activeSelf && hidesUnstarted)
        {
            hidesUnstarted = false;
            Scene.WakeUnstarted();
        }
        if (activeSelf != active) Scene.NoteHierarchyChange();
        activeSelf = active;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            if (eulerStale)
            {
                localEulerAngles = EulerFromRotation(localRotation);
                eulerStale = false;
            }
            return localEulerAngles;
        }
        set
        {
            if (LocalEulerAngles == value) return;
            localEulerAngles = value;
            rotationStale = true;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => CurrentRotation();
        set
        {
            localRotation = Quaternion.Normalize(value);
            rotationStale = false;
            eulerStale = true;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Matrix from this node's space to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty) UpdateLocalToWorld();
            return localToWorld;
        }
    }

    private void UpdateLocalToWorld()
    {
        var local = LocalMatrix();
        localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
        worldDirty = false;
    }

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(CurrentRotation()) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>The same matrix as <see cref="LocalToWorld"/>, worked out in the same order but kept nowhere on the way up.</summary>
    private Matrix4x4 LocalToWorldUncached()
    {
        if (!worldDirty) return localToWorld;
        var local = LocalMatrix();
        return parent is null ? local : local * parent.LocalToWorldUncached();
    }

    /// <summary>Matrix from world space to this node's space; the identity when the node's matrix has no inverse.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (worldDirty) UpdateLocalToWorld();
            if (!inverseCurrent)
            {
                worldToLocal = Matrix4x4.Invert(localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                inverseCurrent = true;
            }
            return worldToLocal;
        }
    }

    public Vector3 WorldPosition
    {
        get
        {
            if (worldDirty) UpdateLocalToWorld();
            return localToWorld.Translation;
        }
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>
    /// <see cref="WorldPosition"/> without settling a changed matrix: a node moved every frame and only asked
    /// where it is then stays unsettled, so the next move need not tell its children again.
    /// </summary>
    public Vector3 OriginInWorld
    {
        get
        {
            if (!worldDirty) return localToWorld.Translation;
            return parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        }
    }

    public Quaternion WorldRotation
    {
        get => Parent is null ? CurrentRotation() : Parent.WorldRotation * CurrentRotation();
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.WorldRotation) * value;
    }

    /// <summary>Approximate world scale, exact when no ancestor is rotated against a non-uniform scale.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// <see cref="TransformPoint"/> to the bit, keeping none of the matrices it works out: for a point asked for
    /// once of a node that moves every frame, whose next move would otherwise tell the whole subtree again.
    /// </summary>
    public Vector3 TransformPointUncached(Vector3 local) => Vector3.Transform(local, LocalToWorldUncached());

    /// <summary>Moves the node under <paramref name="newParent"/> (none for a root).</summary>
    /// <param name="keepWorldPlacement">Keep where the node is in the world, or keep its local values.</param>
    public void SetParent(SceneNode? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == Parent) return;
        for (var n = newParent; n is not null; n = n.Parent)
            if (n == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        var worldPosition = WorldPosition;
        var worldRotation = WorldRotation;
        var worldScale = LossyScale;

        Detach();
        Parent = newParent;
        Append(newParent?.children ?? Scene.RootList, this);
        // Under a new parent a component that waited for an active node may be shown.
        Scene.WakeUnstarted();

        if (keepWorldPlacement)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            WorldRotation = worldRotation;
            WorldPosition = worldPosition;
        }
        MarkWorldDirty();
    }

    /// <summary>Moves this node to the given index among its siblings (draw order of siblings).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? Scene.RootList;
        list.RemoveAt(slot);
        var at = Math.Clamp(index, 0, list.Count);
        list.Insert(at, this);
        Renumber(list, Math.Min(at, slot));
    }

    /// <summary>A new node under this one, with identity local values.</summary>
    public SceneNode CreateChild(string name)
    {
        var child = new SceneNode(Scene, name) { Parent = this };
        Append(children, child);
        return child;
    }

    /// <summary>The first child of that name; destroyed children are not found.</summary>
    public SceneNode? FindChild(string name)
    {
        foreach (var child in children)
            if (child.Name == name && !child.IsDestroyed) return child;
        return null;
    }

    /// <summary>Depth-first search of this node's descendants by name; destroyed nodes are not found.</summary>
    public SceneNode? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds a component; <paramref name="configure"/> runs before its creation call.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        configure?.Invoke(component);
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
            if (component is T match) return match;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Requests destruction of this node and its subtree at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    private void Detach()
    {
        var list = Parent?.children ?? Scene.RootList;
        list.RemoveAt(slot);
        Renumber(list, slot);
        Parent = null;
    }

    internal static void Append(List<SceneNode> list, SceneNode node)
    {
        node.slot = list.Count;
        list.Add(node);
    }

    private static void Renumber(List<SceneNode> list, int from)
    {
        for (var i = from; i < list.Count; i++) list[i].slot = i;
    }

    /// <summary>True the first time this frame: the node's children lose some of their number.</summary>
    internal bool MarkForSqueeze()
    {
        if (squeezePending) return false;
        squeezePending = true;
        return true;
    }

    /// <summary>Takes the removed nodes out of a list of siblings in one pass.</summary>
    internal static void DropRemoved(List<SceneNode> list)
    {
        list.RemoveAll(static n => n.IsRemoved);
        Renumber(list, 0);
    }

    internal void DropRemovedChildren()
    {
        DropRemoved(children);
        squeezePending = false;
    }

    /// <summary>After removal a node keeps no links, so nothing it held stays reachable through it.</summary>
    internal void ForgetTree()
    {
        Parent = null;
        children.Clear();
    }

    /// <summary>A component under this node waits for it to be active; its activation must tell the scene.</summary>
    internal void MarkHidingUnstarted()
    {
        for (var node = this; node is not null; node = node.Parent)
            if (!node.activeSelf) node.hidesUnstarted = true;
    }

    internal void MarkWorldDirty()
    {
        // A clean matrix is the only kind with a current inverse, so a node already dirty has none to drop.
        if (worldDirty) return;
        worldDirty = true;
        inverseCurrent = false;
        foreach (var child in children) child.MarkWorldDirty();
    }

    public static Quaternion RotationFromEuler(Vector3 degrees)
    {
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * GameMath.Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * GameMath.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * GameMath.Deg2Rad);
        // Hamilton product applies the right operand first: z, then x, then y.
        return qy * qx * qz;
    }

    /// <summary>Euler angles in degrees (0..360) whose z-x-y rotation equals <paramref name="q"/>.</summary>
    public static Vector3 EulerFromRotation(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrix: M32 is the y component of the rotated z axis.
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        var x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        return new Vector3(Wrap360(x * GameMath.Rad2Deg), Wrap360(y * GameMath.Rad2Deg), Wrap360(z * GameMath.Rad2Deg));
    }

    private static float Wrap360(float degrees)
    {
        var wrapped = degrees % 360f;
        return wrapped < 0f ? wrapped + 360f : wrapped;
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;

    private Quaternion CurrentRotation()
    {
        if (rotationStale)
        {
            localRotation = RotationFromEuler(localEulerAngles);
            rotationStale = false;
        }
        return localRotation;
    }

    public override string ToString() => Name;
}
