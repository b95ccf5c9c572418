using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Physics;
using Marbloom.Engine.Rendering;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// The marble copies and their look: made once, up front, and parked while not shown, so that showing and hiding
/// marbles makes none. A marble shows the sprite the rules give its colour.
/// </summary>
public sealed class MarblePool : Component
{
    /// <summary>The only layer the touch's ray looks at.</summary>
    public const int MARBLE_LAYER = 8;

    /// <summary>The copy made for each marble: a <see cref="MarbleView"/>, a <see cref="SpriteRenderer"/>, a <see cref="SphereCollider"/>.</summary>
    public SceneObject? MarbleTemplate;

    private readonly Stack<MarbleView> _spare = new();
    private readonly List<SphereCollider> _colliders = [];
    private IReadOnlyList<Sprite> _sprites = [];

    protected override void OnCreate() => _sprites = GameRules.MarbleSprites(Runtime);

    /// <summary>The copies made so far.</summary>
    public int Made { get; private set; }

    /// <summary>
    /// Makes <paramref name="count"/> more parked copies and gives every copy colliders of <paramref name="colliderRadius"/>;
    /// false, logged, without a template.
    /// </summary>
    public bool Fill(int count, float colliderRadius)
    {
        if (MarbleTemplate is null)
        {
            Log.Error($"{nameof(MarblePool)} on '{SceneObject.Name}' has no {nameof(MarbleTemplate)}.");
            return false;
        }
        for (var i = 0; i < count; i++)
        {
            var copy = Runtime.Instantiate(MarbleTemplate, Transform);
            copy.Layer = MARBLE_LAYER;
            copy.SetActive(false);
            var view = copy.GetRequiredComponent<MarbleView>();
            if (copy.TryGetComponent<SphereCollider>(out var collider))
                _colliders.Add(collider);
            _spare.Push(view);
            Made++;
        }
        for (var i = 0; i < _colliders.Count; i++)
            _colliders[i].Radius = colliderRadius;
        return true;
    }

    /// <summary>A copy showing <paramref name="marble"/> at <paramref name="position"/>, <paramref name="size"/> wide, on the ray's layer.</summary>
    public MarbleView Take(Marble marble, Vector3 position, float size)
    {
        var view = _spare.Count > 0 ? _spare.Pop() : Runtime.Instantiate(MarbleTemplate!, Transform).GetRequiredComponent<MarbleView>();
        view.SceneObject.Layer = MARBLE_LAYER;
        view.SceneObject.SetActive(true);
        view.Place(position);
        Show(view, marble, size);
        return view;
    }

    public void Show(MarbleView view, Marble marble, float size)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Show(marble, SpriteOf(marble), size);
    }

    /// <summary>Hides <paramref name="view"/> where it stands, ending its move, until it is taken again.</summary>
    public void Park(MarbleView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Place(view.Transform.Position);
        view.SceneObject.SetActive(false);
        _spare.Push(view);
    }

    private Sprite SpriteOf(Marble marble) => _sprites[marble.Color];
}
