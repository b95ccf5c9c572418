using System.Numerics;

namespace Marbloom.Engine.Physics;

/// <summary>
/// A bounding-volume tree over the colliders' boxes: leaves hold one collider each, every inner node the union of its two
/// children. A new leaf goes where it grows the tree's surface least, and nodes are turned to keep the two sides of any
/// node within one level of each other, so a ray visits about log n nodes plus the ones it really crosses. Leaves put in
/// one by one wear the tree down over time (its boxes overlap more and more), so once the leaves added, moved or removed
/// since the last build reach half the tree, it is built again from the top, each node splitting its leaves in half along
/// its longest side. Nodes live in one array that is reused, so inserting, moving, rebuilding and casting allocate
/// nothing once the arrays have grown.
/// </summary>
internal sealed class AabbTree
{
    private const int NONE = -1;

    // Small trees are cheap to rebuild but gain little from it, so they wait for a few changes more.
    private const int REBUILD_SLACK = 16;

    private Node[] _nodes = new Node[16];
    private int[] _stack = new int[64];
    private int _root = NONE;
    private int _free = NONE;
    private int _used;
    private int[] _leaves = new int[16];
    private float[] _keys = new float[16];
    private int _leafCount;
    private int _changesSinceBuild;

    public int Insert(in Aabb box, Collider item)
    {
        var leaf = Allocate();
        _nodes[leaf] = new Node { Box = box, Item = item, Parent = NONE, Left = NONE, Right = NONE, Height = 0 };
        InsertLeaf(leaf);
        _leafCount++;
        _changesSinceBuild++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
        _leafCount--;
        _changesSinceBuild++;
    }

    public void Move(int leaf, in Aabb box)
    {
        RemoveLeaf(leaf);
        _nodes[leaf].Box = box;
        InsertLeaf(leaf);
        _changesSinceBuild++;
    }

    /// <summary>Builds the tree again from the top when enough leaves came, went or moved since it was last built.</summary>
    public void RebuildIfWorn()
    {
        if (_changesSinceBuild < (_leafCount / 2) + REBUILD_SLACK)
            return;
        _changesSinceBuild = 0;
        if (_root == NONE)
            return;
        if (_leaves.Length < _leafCount)
        {
            _leaves = new int[_nodes.Length];
            _keys = new float[_nodes.Length];
        }

        var count = 0;
        var pending = 0;
        _stack[pending++] = _root;
        while (pending > 0)
        {
            var index = _stack[--pending];
            if (_nodes[index].IsLeaf)
            {
                _leaves[count++] = index;
                continue;
            }

            if (pending + 2 > _stack.Length)
                Array.Resize(ref _stack, _stack.Length * 2);
            _stack[pending++] = _nodes[index].Right;
            _stack[pending++] = _nodes[index].Left;
            Release(index);
        }

        _root = Build(0, count, NONE);
    }

    /// <summary>A subtree over the leaves in <c>_leaves[start .. start + count)</c>, split at the median of their centres along the widest spread.</summary>
    private int Build(int start, int count, int parent)
    {
        if (count == 1)
        {
            var leaf = _leaves[start];
            _nodes[leaf].Parent = parent;
            return leaf;
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = start; i < start + count; i++)
        {
            var centre = Centre(_leaves[i]);
            min = Vector3.Min(min, centre);
            max = Vector3.Max(max, centre);
        }

        var spread = max - min;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (var i = start; i < start + count; i++)
            _keys[i] = Centre(_leaves[i])[axis];
        Array.Sort(_keys, _leaves, start, count);

        var node = Allocate();
        var half = count / 2;
        var left = Build(start, half, node);
        var right = Build(start + half, count - half, node);
        _nodes[node] = new Node
        {
            Box = Aabb.Union(_nodes[left].Box, _nodes[right].Box),
            Parent = parent,
            Left = left,
            Right = right,
            Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height),
        };
        return node;
    }

    private Vector3 Centre(int leaf) => (_nodes[leaf].Box.Min + _nodes[leaf].Box.Max) * 0.5f;

    public Aabb BoxOf(int leaf) => _nodes[leaf].Box;

    /// <summary>
    /// Adds to <paramref name="results"/> the item of every leaf whose box the segment touches, depth first with the left
    /// side before the right, so the same tree gives the same order. <paramref name="direction"/> is a unit vector.
    /// </summary>
    public void CollectCrossed(Vector3 origin, Vector3 direction, float length, List<Collider> results)
    {
        if (_root == NONE)
            return;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var count = 0;
        _stack[count++] = _root;
        while (count > 0)
        {
            var index = _stack[--count];
            ref readonly var node = ref _nodes[index];
            if (!node.Box.IsCrossedBy(origin, direction, inverse, length))
                continue;
            if (node.IsLeaf)
            {
                results.Add(node.Item!);
                continue;
            }

            if (count + 2 > _stack.Length)
                Array.Resize(ref _stack, _stack.Length * 2);
            _stack[count++] = node.Right;
            _stack[count++] = node.Left;
        }
    }

    private int Allocate()
    {
        if (_free != NONE)
        {
            var reused = _free;
            _free = _nodes[reused].Parent;
            return reused;
        }

        if (_used == _nodes.Length)
            Array.Resize(ref _nodes, _nodes.Length * 2);
        return _used++;
    }

    private void Release(int index)
    {
        // The free list runs through the parent links; the item is dropped so the tree keeps no removed collider alive.
        _nodes[index] = new Node { Parent = _free, Left = NONE, Right = NONE, Height = -1 };
        _free = index;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == NONE)
        {
            _root = leaf;
            _nodes[leaf].Parent = NONE;
            return;
        }

        var box = _nodes[leaf].Box;
        var index = _root;
        while (!_nodes[index].IsLeaf)
        {
            var area = _nodes[index].Box.HalfArea;
            var combined = Aabb.Union(_nodes[index].Box, box).HalfArea;

            // Pairing the leaf with this node costs their union; going further down costs what the chosen child grows
            // by, and every node passed on the way grows as this one would.
            var pairHere = 2f * combined;
            var growth = 2f * (combined - area);
            var left = _nodes[index].Left;
            var right = _nodes[index].Right;
            var leftCost = DescentCost(left, box) + growth;
            var rightCost = DescentCost(right, box) + growth;
            if (pairHere < leftCost && pairHere < rightCost)
                break;
            index = leftCost <= rightCost ? left : right;
        }

        var sibling = index;
        var oldParent = _nodes[sibling].Parent;
        var newParent = Allocate();
        _nodes[newParent] = new Node
        {
            Box = Aabb.Union(box, _nodes[sibling].Box),
            Parent = oldParent,
            Left = sibling,
            Right = leaf,
            Height = _nodes[sibling].Height + 1,
        };
        ReplaceChild(oldParent, sibling, newParent);
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        RefitUpFrom(newParent);
    }

    private float DescentCost(int child, in Aabb box)
    {
        var union = Aabb.Union(box, _nodes[child].Box).HalfArea;
        return _nodes[child].IsLeaf ? union : union - _nodes[child].Box.HalfArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = NONE;
            return;
        }

        var parent = _nodes[leaf].Parent;
        var grandParent = _nodes[parent].Parent;
        var sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        _nodes[sibling].Parent = grandParent;
        Release(parent);
        ReplaceChild(grandParent, parent, sibling);
        RefitUpFrom(grandParent);
    }

    /// <summary>Hangs <paramref name="newChild"/> where <paramref name="oldChild"/> hung; under no parent, that is the root.</summary>
    private void ReplaceChild(int parent, int oldChild, int newChild)
    {
        if (parent == NONE)
            _root = newChild;
        else if (_nodes[parent].Left == oldChild)
            _nodes[parent].Left = newChild;
        else
            _nodes[parent].Right = newChild;
    }

    private void RefitUpFrom(int index)
    {
        while (index != NONE)
        {
            index = Balance(index);
            Refit(index);
            index = _nodes[index].Parent;
        }
    }

    private void Refit(int index)
    {
        ref var node = ref _nodes[index];
        node.Height = 1 + Math.Max(_nodes[node.Left].Height, _nodes[node.Right].Height);
        node.Box = Aabb.Union(_nodes[node.Left].Box, _nodes[node.Right].Box);
    }

    /// <summary>Lifts the taller child of <paramref name="index"/> into its place when the sides differ by more than one level; returns the node now there.</summary>
    private int Balance(int index)
    {
        if (_nodes[index].Height < 2)
            return index;
        var left = _nodes[index].Left;
        var right = _nodes[index].Right;
        var difference = _nodes[right].Height - _nodes[left].Height;
        if (difference > 1)
            return Lift(index, right);
        if (difference < -1)
            return Lift(index, left);
        return index;
    }

    private int Lift(int top, int up)
    {
        var first = _nodes[up].Left;
        var second = _nodes[up].Right;
        var (kept, handedDown) = _nodes[first].Height > _nodes[second].Height ? (first, second) : (second, first);

        var parent = _nodes[top].Parent;
        _nodes[up].Parent = parent;
        ReplaceChild(parent, top, up);

        // The lifted node keeps its taller child and takes the old top; the old top takes the shorter grandchild in its place.
        _nodes[up].Left = top;
        _nodes[up].Right = kept;
        _nodes[top].Parent = up;
        ReplaceChild(top, up, handedDown);
        _nodes[handedDown].Parent = top;
        Refit(top);
        Refit(up);
        return up;
    }

    private struct Node
    {
        public Aabb Box;
        public Collider? Item;

        /// <summary>The parent; while the node is free, the next free node.</summary>
        public int Parent;
        public int Left;
        public int Right;

        /// <summary>0 for a leaf, the longest way down to a leaf otherwise, -1 while free.</summary>
        public int Height;

        public readonly bool IsLeaf => Left == NONE;
    }
}
