/*
 * Keeps a tree of placements and works out world values from local ones on demand. Setters store
 * local values and call MarkDirty, which flags the subtree; world getters and point conversions
 * call Refresh, which brings the ancestors up to date before this transform. Both rest on one
 * rule: everything below a dirty transform is dirty too, so a clean one has only clean ancestors.
 * World setters convert through the parent and end in a local setter. SetParent changes the upward
 * link and both child lists together.
 */
using System.Numerics;

namespace Hookblade.Platform.Scenes;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under its parent. World values are
/// cached and recomputed when the object or one of its parents moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    /// <summary>
    /// Starts dirty so that the first world read fills the cache.
    /// </summary>
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Vector3.Transform expects a unit quaternion, and normalizing at each write keeps
            // rounding errors from building up over repeated products.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // A quaternion product applies its right factor first and world is parent * local, so
        // local is inverse(parent) * world.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, exact for unskewed hierarchies.</summary>
    public Vector3 WorldScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    /// <summary>World rotation as Euler angles in degrees (roll, then pitch, then yaw).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Rotations.WorldUp);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Rotations.WorldUp, Rotation);

    public Transform GetChild(int index) => children[index];

    /// <summary>The first direct child with the given name, or none.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.Object.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents this transform, keeping its world placement or its local values.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting a transform to itself throws too.
        // A cycle would make Root loop and Refresh recurse without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Object.Name}' cannot be parented under its own child '{parent!.Object.Name}'.");
            }
        }

        // World values must be read while the old parent is still linked, since Refresh computes
        // them through it.
        var position = Position;
        var rotation = Rotation;
        var scale = WorldScale;
        Object.OnParentChanging(parent?.Object);
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPlacement)
        {
            Position = position;
            Rotation = rotation;
            // World scale is divided by the new parent's: 4 under a parent of 2 becomes a local 2.
            // The field is set directly because MarkDirty follows.
            var parentScale = parent?.WorldScale ?? Vector3.One;
            localScale = Divide(scale, parentScale);
        }

        // Needed when local values are kept: no setter ran, yet the world values now depend on
        // another parent.
        MarkDirty();
        Object.OnParentChanged();
    }

    public void LookAt(Vector3 target) => LookAt(target, Rotations.WorldUp);

    public void LookAt(Vector3 target, Vector3 up) => Rotation = Rotations.LookRotation(target - Position, up);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes TransformPoint in reverse order: translation, rotation, then scale.
        return Divide(Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation)), worldScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);

    /// <summary>
    /// Clears only the upward link; the parent's list entry is taken out by RemoveChildForDestroy.
    /// </summary>
    internal void DetachForDestroy() => Parent = null;

    /// <summary>
    /// An axis divided by zero gives 0 instead of infinity or NaN: (6, 4, 2) by (2, 0, 1) is (3, 0,
    /// 2).
    /// </summary>
    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y, b.Z == 0f ? 0f : a.Z / b.Z);

    private void MarkDirty()
    {
        if (worldDirty)
        {
            // Children of a dirty transform were already marked when it became dirty.
            return;
        }

        worldDirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        if (Parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            // The parent's cached fields are read directly below, so they must be current first.
            Parent.Refresh();
            worldRotation = Quaternion.Normalize(Parent.worldRotation * localRotation);
            worldScale = Parent.worldScale * localScale;
            // The parent's scale applies before its rotation and position. With an unrotated
            // parent at x 10 and scale 2, a local x of 3 lands at 10 + 3 * 2 = 16.
            worldPosition = Parent.worldPosition + Vector3.Transform(localPosition * Parent.worldScale, Parent.worldRotation);
        }

        worldDirty = false;
    }
}
