using Marbloom.ScoreServer.Storage.Redis;
using Marbloom.ScoreServer.Storage.Sqlite;

namespace Marbloom.ScoreServer.Ranking;

/// <summary>
/// The rows of one board in rank order, with the count under every node, so a rank, the row at a rank, an insertion
/// and a removal each take O(log n). A treap kept in one array of nodes: a million rows are one array rather than a
/// million objects for the collector to trace, and each step down the tree reads one node's key, links and count
/// together rather than one entry of several arrays each. Priorities come from a fixed-seed generator, so a run repeats
/// its shape. Not thread-safe: <see cref="Standings"/> and <see cref="RedisStandings"/> guard theirs.
/// </summary>
internal sealed class RankIndex
{
    private const int NONE = -1;
    private const int FIRST_CAPACITY = 64;

    private Node[] _nodes;
    private int _root = NONE;
    private int _used;
    private int _free = NONE;
    private uint _random = 0x9E3779B9;

    private RankIndex(int capacity)
    {
        capacity = Math.Max(capacity, FIRST_CAPACITY);
        _nodes = new Node[capacity];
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
            if (key.CompareTo(_nodes[node].Key) > 0)
            {
                ahead += Size(_nodes[node].Left) + 1;
                node = _nodes[node].Right;
            }
            else
            {
                node = _nodes[node].Left;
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
            var left = Size(_nodes[node].Left);
            if (ahead < left)
            {
                node = _nodes[node].Left;
            }
            else if (ahead == left)
            {
                return _nodes[node].Key;
            }
            else
            {
                ahead -= left + 1;
                node = _nodes[node].Right;
            }
        }
    }

    public bool Contains(RankKey key)
    {
        var node = _root;
        while (node != NONE)
        {
            var order = key.CompareTo(_nodes[node].Key);
            if (order == 0)
                return true;
            node = order < 0 ? _nodes[node].Left : _nodes[node].Right;
        }

        return false;
    }

    /// <summary>Adds a key that is not there yet.</summary>
    public void Add(RankKey key)
    {
        var node = Allocate(key);
        _root = Insert(_root, node);
    }

    /// <summary>
    /// Moves a player's key up the board: the key before out, the key after in. Nothing moves when there is no key after
    /// (the player did not move on this board) or it is the key before; a key already there is not added twice, so a
    /// change applied again leaves the board as it was.
    /// </summary>
    public void Move(RankKey? before, RankKey? after)
    {
        if (after is not { } now || before == after)
            return;
        if (before is { } old)
            Remove(old);
        if (!Contains(now))
            Add(now);
    }

    /// <summary>The first <paramref name="rows"/> rows, in rank order.</summary>
    public RankKey[] Top(int rows)
    {
        var top = new RankKey[Math.Min(Count, rows)];
        for (var rank = 1; rank <= top.Length; rank++)
            top[rank - 1] = At(rank)!.Value;
        return top;
    }

    /// <summary>
    /// Whether a placed key is among the first <paramref name="rows"/> rows: not behind the last of them, whose path
    /// down the tree stays in the cache.
    /// </summary>
    public bool IsAmongFirst(RankKey? key, int rows) =>
        key is { } placed && (At(rows) is not { } last || placed.CompareTo(last) <= 0);

    /// <summary>Removes <paramref name="key"/>; false when it is not there.</summary>
    public bool Remove(RankKey key)
    {
        var before = Count;
        _root = Erase(_root, key);
        return Count != before;
    }

    private int Size(int node) => node == NONE ? 0 : _nodes[node].Size;

    private void Update(int node) => _nodes[node].Size = Size(_nodes[node].Left) + Size(_nodes[node].Right) + 1;

    private int Insert(int tree, int node)
    {
        if (tree == NONE)
            return node;
        if (_nodes[node].Priority > _nodes[tree].Priority)
        {
            Split(tree, _nodes[node].Key, out _nodes[node].Left, out _nodes[node].Right);
            Update(node);
            return node;
        }

        if (_nodes[node].Key.CompareTo(_nodes[tree].Key) < 0)
            _nodes[tree].Left = Insert(_nodes[tree].Left, node);
        else
            _nodes[tree].Right = Insert(_nodes[tree].Right, node);
        Update(tree);
        return tree;
    }

    private int Erase(int tree, RankKey key)
    {
        if (tree == NONE)
            return NONE;
        var order = key.CompareTo(_nodes[tree].Key);
        if (order == 0)
        {
            var rest = Merge(_nodes[tree].Left, _nodes[tree].Right);
            Release(tree);
            return rest;
        }

        if (order < 0)
            _nodes[tree].Left = Erase(_nodes[tree].Left, key);
        else
            _nodes[tree].Right = Erase(_nodes[tree].Right, key);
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

        if (_nodes[tree].Key.CompareTo(key) < 0)
        {
            Split(_nodes[tree].Right, key, out var middle, out behind);
            _nodes[tree].Right = middle;
            ahead = tree;
        }
        else
        {
            Split(_nodes[tree].Left, key, out ahead, out var middle);
            _nodes[tree].Left = middle;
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
        if (_nodes[ahead].Priority > _nodes[behind].Priority)
        {
            _nodes[ahead].Right = Merge(_nodes[ahead].Right, behind);
            Update(ahead);
            return ahead;
        }

        _nodes[behind].Left = Merge(ahead, _nodes[behind].Left);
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
            while (height > 0 && _nodes[spine[height - 1]].Priority < _nodes[node].Priority)
                last = spine[--height];
            _nodes[node].Left = last;
            if (height > 0)
                _nodes[spine[height - 1]].Right = node;
            spine[height++] = node;
        }

        _root = height > 0 ? spine[0] : NONE;
        CountSubtrees(_root);
    }

    private int CountSubtrees(int node)
    {
        if (node == NONE)
            return 0;
        _nodes[node].Size = CountSubtrees(_nodes[node].Left) + CountSubtrees(_nodes[node].Right) + 1;
        return _nodes[node].Size;
    }

    private int Allocate(RankKey key)
    {
        int node;
        if (_free != NONE)
        {
            node = _free;
            _free = _nodes[node].Left;
        }
        else
        {
            if (_used == _nodes.Length)
                Grow();
            node = _used++;
        }

        _nodes[node].Key = key;
        _nodes[node].Left = NONE;
        _nodes[node].Right = NONE;
        _nodes[node].Size = 1;
        _nodes[node].Priority = NextPriority();
        return node;
    }

    /// <summary>Freed nodes form a list through their left links.</summary>
    private void Release(int node)
    {
        _nodes[node].Key = default;
        _nodes[node].Left = _free;
        _free = node;
    }

    private void Grow() => Array.Resize(ref _nodes, _nodes.Length * 2);

    private uint NextPriority()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return x;
    }

    /// <summary>A row and its place in the tree, side by side in memory.</summary>
    private struct Node
    {
        public RankKey Key;
        public int Left;
        public int Right;
        public int Size;
        public uint Priority;
    }
}
