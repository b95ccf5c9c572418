namespace Marbloom.ScoreServer;

/// <summary>
/// The rows of one board in rank order, with the count under every node, so a rank, the row at a rank, an insertion
/// and a removal each take O(log n). A treap kept in arrays: a million rows are a few arrays rather than a million
/// objects for the collector to trace. Priorities come from a fixed-seed generator, so a run repeats its shape. Not
/// thread-safe: <see cref="Standings"/> guards it.
/// </summary>
internal sealed class RankIndex
{
    private const int NONE = -1;
    private const int FIRST_CAPACITY = 64;

    private RankKey[] _keys;
    private int[] _left;
    private int[] _right;
    private int[] _size;
    private uint[] _priority;
    private int _root = NONE;
    private int _used;
    private int _free = NONE;
    private uint _random = 0x9E3779B9;

    private RankIndex(int capacity)
    {
        capacity = Math.Max(capacity, FIRST_CAPACITY);
        _keys = new RankKey[capacity];
        _left = new int[capacity];
        _right = new int[capacity];
        _size = new int[capacity];
        _priority = new uint[capacity];
    }

    public int Count => Size(_root);

    /// <summary>An index of <paramref name="keys"/>, which may come in any order and must not repeat.</summary>
    public static RankIndex Build(List<RankKey> keys)
    {
        var sorted = keys;
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i - 1].CompareTo(keys[i]) >= 0)
            {
                sorted = [.. keys];
                sorted.Sort();
                break;
            }
        }

        var index = new RankIndex(sorted.Count);
        index.BuildSorted(sorted);
        return index;
    }

    public static RankIndex Empty() => new(FIRST_CAPACITY);

    /// <summary>The 1-based rank <paramref name="key"/> has, or would have: one more than the rows ahead of it.</summary>
    public int Rank(RankKey key)
    {
        var ahead = 0;
        var node = _root;
        while (node != NONE)
        {
            if (key.CompareTo(_keys[node]) > 0)
            {
                ahead += Size(_left[node]) + 1;
                node = _right[node];
            }
            else
            {
                node = _left[node];
            }
        }

        return ahead + 1;
    }

    /// <summary>The row at a 1-based rank, or null past either end.</summary>
    public RankKey? At(int rank)
    {
        if (rank < 1 || rank > Count)
            return null;
        var ahead = rank - 1;
        var node = _root;
        while (true)
        {
            var left = Size(_left[node]);
            if (ahead < left)
            {
                node = _left[node];
            }
            else if (ahead == left)
            {
                return _keys[node];
            }
            else
            {
                ahead -= left + 1;
                node = _right[node];
            }
        }
    }

    public bool Contains(RankKey key) => At(Rank(key)) == key;

    /// <summary>Adds a key that is not there yet.</summary>
    public void Add(RankKey key)
    {
        var node = Allocate(key);
        _root = Insert(_root, node);
    }

    /// <summary>Removes <paramref name="key"/>; false when it is not there.</summary>
    public bool Remove(RankKey key)
    {
        var before = Count;
        _root = Erase(_root, key);
        return Count != before;
    }

    private int Size(int node) => node == NONE ? 0 : _size[node];

    private void Update(int node) => _size[node] = Size(_left[node]) + Size(_right[node]) + 1;

    private int Insert(int tree, int node)
    {
        if (tree == NONE)
            return node;
        if (_priority[node] > _priority[tree])
        {
            Split(tree, _keys[node], out _left[node], out _right[node]);
            Update(node);
            return node;
        }

        if (_keys[node].CompareTo(_keys[tree]) < 0)
            _left[tree] = Insert(_left[tree], node);
        else
            _right[tree] = Insert(_right[tree], node);
        Update(tree);
        return tree;
    }

    private int Erase(int tree, RankKey key)
    {
        if (tree == NONE)
            return NONE;
        var order = key.CompareTo(_keys[tree]);
        if (order == 0)
        {
            var rest = Merge(_left[tree], _right[tree]);
            Release(tree);
            return rest;
        }

        if (order < 0)
            _left[tree] = Erase(_left[tree], key);
        else
            _right[tree] = Erase(_right[tree], key);
        Update(tree);
        return tree;
    }

    /// <summary>Splits a tree into the rows ahead of <paramref name="key"/> and the rest.</summary>
    private void Split(int tree, RankKey key, out int ahead, out int behind)
    {
        if (tree == NONE)
        {
            ahead = NONE;
            behind = NONE;
            return;
        }

        if (_keys[tree].CompareTo(key) < 0)
        {
            Split(_right[tree], key, out var middle, out behind);
            _right[tree] = middle;
            ahead = tree;
        }
        else
        {
            Split(_left[tree], key, out ahead, out var middle);
            _left[tree] = middle;
            behind = tree;
        }

        Update(tree);
    }

    /// <summary>Joins two trees where every row of <paramref name="ahead"/> ranks before every row of <paramref name="behind"/>.</summary>
    private int Merge(int ahead, int behind)
    {
        if (ahead == NONE)
            return behind;
        if (behind == NONE)
            return ahead;
        if (_priority[ahead] > _priority[behind])
        {
            _right[ahead] = Merge(_right[ahead], behind);
            Update(ahead);
            return ahead;
        }

        _left[behind] = Merge(ahead, _left[behind]);
        Update(behind);
        return behind;
    }

    /// <summary>Builds the treap of sorted keys in one pass: each new key is the rightmost row, hung under the last node of higher priority.</summary>
    private void BuildSorted(List<RankKey> sorted)
    {
        var spine = new int[sorted.Count];
        var height = 0;
        foreach (var key in sorted)
        {
            var node = Allocate(key);
            var last = NONE;
            while (height > 0 && _priority[spine[height - 1]] < _priority[node])
                last = spine[--height];
            _left[node] = last;
            if (height > 0)
                _right[spine[height - 1]] = node;
            spine[height++] = node;
        }

        _root = height > 0 ? spine[0] : NONE;
        CountSubtrees(_root);
    }

    private int CountSubtrees(int node)
    {
        if (node == NONE)
            return 0;
        _size[node] = CountSubtrees(_left[node]) + CountSubtrees(_right[node]) + 1;
        return _size[node];
    }

    private int Allocate(RankKey key)
    {
        int node;
        if (_free != NONE)
        {
            node = _free;
            _free = _left[node];
        }
        else
        {
            if (_used == _keys.Length)
                Grow();
            node = _used++;
        }

        _keys[node] = key;
        _left[node] = NONE;
        _right[node] = NONE;
        _size[node] = 1;
        _priority[node] = NextPriority();
        return node;
    }

    /// <summary>Freed nodes form a list through their left links.</summary>
    private void Release(int node)
    {
        _keys[node] = default;
        _left[node] = _free;
        _free = node;
    }

    private void Grow()
    {
        var capacity = _keys.Length * 2;
        Array.Resize(ref _keys, capacity);
        Array.Resize(ref _left, capacity);
        Array.Resize(ref _right, capacity);
        Array.Resize(ref _size, capacity);
        Array.Resize(ref _priority, capacity);
    }

    private uint NextPriority()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return x;
    }
}
