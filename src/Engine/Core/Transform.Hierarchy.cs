/*
 * Keeps the links of the transform tree: each node holds its parent and an ordered child list, and
 * a move must update both sides. Roots have no parent; their order is kept by the scene, so moves
 * to or from the root level and sibling indexes of roots go through SceneObject and Scene.
 * SetParent does the full move: it refuses cycles, relinks, optionally restores the world values,
 * then refreshes the active state. World values are composed through the parent link, so a changed
 * link shifts them at once.
 */
using System.Numerics;

namespace Engine.Core;

public partial class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    /// <summary>The children in order. A copy: safe to change the tree while walking it.</summary>
    public Transform[] Children => _children.ToArray();

    /// <summary>
    /// The live list, not a copy: adding or removing children while enumerating it throws.
    /// </summary>
    internal List<Transform> ChildList => _children;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{Name}\" has {_children.Count} children");
        }
        return _children[index];
    }

    /// <summary>
    /// Moves this node under another (none: to the roots of its scene). With worldPositionStays the world
    /// position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        EngineThread.AssertMain(nameof(SetParent));
        if (parent == _parent)
        {
            return;
        }
        // A cycle would make Root and the world getters run without end.
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
        {
            throw new ArgumentException($"\"{parent.Name}\" is \"{Name}\" or below it; a node cannot be its own ancestor", nameof(parent));
        }
        // World values and scene are read through the old ancestors, so they must be taken before
        // the links change.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var scene = SceneObject.Scene;

        if (_parent is null)
        {
            SceneObject.LeaveRoots();
        }
        else
        {
            _parent._children.Remove(this);
        }
        _parent = parent;
        if (parent is null)
        {
            SceneObject.BecomeRoot(scene);
        }
        else
        {
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            // The setters convert through the new parent. For scale, world 6 under a parent of 2
            // gives local 3.
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            Position = worldPosition;
        }
        // Comes last because it can run component callbacks, which then see the finished move.
        SceneObject.RefreshActiveInHierarchy();
    }

    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);

    /// <summary>Moves this node to a place among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        EngineThread.AssertMain(nameof(SetSiblingIndex));
        if (_parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        var siblings = _parent._children;
        // Removal comes first, so the index counts without this node: in A, B, C, moving A to 1
        // gives B, A, C.
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The walk starts at this node, so a node counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A direct child by name, or a "/"-separated path below this node; inactive objects included.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FindPath(path.Split('/'), activeOnly: false);
    }

    /// <summary>
    /// Takes the first match per level and never backs up: if only the second of two siblings "A"
    /// holds "B", "A/B" gives null. With no parts the result is this node.
    /// </summary>
    internal Transform? FindPath(ReadOnlySpan<string> parts, bool activeOnly)
    {
        var current = this;
        foreach (var part in parts)
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part && (!activeOnly || child.SceneObject.ActiveInHierarchy))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    internal void DetachForDestroy()
    {
        // Children stay linked to this node; SceneObject.DestroyNow takes a root off its scene
        // itself.
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// A zero parent scale cannot be undone, so the world value is kept instead of infinity or NaN.
    /// </summary>
    private static float Divide(float a, float b) => b == 0f ? a : a / b;
}
