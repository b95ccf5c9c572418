/*
 * Checks PhysicsWorld.RaycastAll against worked-out hits and against a plain loop over the
 * colliders. Place and Sphere put objects into the active scene, and CastNames casts a ray and
 * returns the names of what it hit, nearest first. Both CastNames and the direct casts leave their
 * hits in the shared _hits list, so a test reads details from it before casting again. The large
 * random test compares RaycastAll with BruteForce while colliders move, turn and switch on and
 * off.
 */
using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Mathematics;
using Marbloom.Engine.Physics;
using Marbloom.Engine.Tests.Rendering;

namespace Marbloom.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private static readonly Vector3Comparer _close = new(1e-4f);
    private readonly Runtime _runtime = new();
    /// <summary>
    /// Each cast replaces the contents, so the list describes the latest ray only.
    /// </summary>
    private readonly List<RaycastHit> _hits = [];

    /// <summary>
    /// Position, rotation in degrees and scale are local, so with a parent they are relative to it.
    /// </summary>
    private SceneObject Place(string name, Vector3 position, Vector3? euler = null, Vector3? scale = null, int layer = 0, Transform? parent = null)
    {
        var obj = _runtime.Scenes.ActiveScene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.Layer = layer;
        return obj;
    }

    private SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = 0, Transform? parent = null)
    {
        var sphere = Place(name, position, layer: layer, parent: parent).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// Sorts a copy by distance, so tests do not depend on the order in which RaycastAll reports.
    /// _hits itself stays unsorted, so _hits[0] is known to be the nearest only when there is a
    /// single hit.
    /// </summary>
    private string[] CastNames(Vector3 origin, Vector3 direction, float length = float.PositiveInfinity, int mask = PhysicsWorld.ALL_LAYERS)
    {
        _runtime.Physics.RaycastAll(origin, direction, length, mask, _hits);
        return [.. _hits.OrderBy(h => h.Distance).Select(h => h.SceneObject.Name)];
    }

    /// <summary>
    /// A sphere takes the largest absolute scale: (1, -3, 0.5) gives radius 3, so a ray from y = 10
    /// enters at 3 after 7 units. The ray direction (5, 0, 0) still yields a distance in world
    /// units, 4. The box turned 45 degrees has its corner √2 from the centre, and half a unit
    /// higher its face lies at 5 - (√2 - 0.5). Yaw of 90 degrees turns the X scale of 3 onto world
    /// Z. Tilted by 30 degrees, the top is met at 1 / cos(30°) = 2 / √3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3, float> Shapes => new()
    {
        // shape, object euler, object scale, ray origin, ray direction, expected point, expected normal, expected distance
        { "sphere", Vector3.Zero, new Vector3(2, 2, 2), Vector3.Zero, Vector3.UnitX, new Vector3(3, 0, 0), -Vector3.UnitX, 3f },
        { "sphere", Vector3.Zero, new Vector3(1, -3, 0.5f), new Vector3(5, 10, 0), -Vector3.UnitY, new Vector3(5, 3, 0), Vector3.UnitY, 7f },
        { "box", Vector3.Zero, Vector3.One, new Vector3(0, 0.5f, 0), new Vector3(5, 0, 0), new Vector3(4, 0.5f, 0), -Vector3.UnitX, 4f },
        { "box", new Vector3(0, 0, 45), Vector3.One, new Vector3(0, 0.5f, 0), Vector3.UnitX, new Vector3(5.5f - MathF.Sqrt(2), 0.5f, 0), new Vector3(-0.70710677f, 0.70710677f, 0), 5.5f - MathF.Sqrt(2) },
        { "box", new Vector3(0, 90, 0), new Vector3(3, 1, 1), new Vector3(5, 0, -10), Vector3.UnitZ, new Vector3(5, 0, -3), -Vector3.UnitZ, 7f },
        { "box", new Vector3(30, 0, 0), Vector3.One, new Vector3(5, 20, 0), -Vector3.UnitY, new Vector3(5, 2f / MathF.Sqrt(3), 0), new Vector3(0, 0.8660254f, 0.5f), 20f - (2f / MathF.Sqrt(3)) },
    };

    /// <summary>The shape: a sphere of radius 1 or a box of 2 x 2 x 2 on an object at (5, 0, 0), turned and scaled as the row says.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_enters_turned_and_scaled_shapes_at_the_right_point_normal_and_distance(
        string shape, Vector3 euler, Vector3 scale, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        var obj = Place("shape", new Vector3(5, 0, 0), euler, scale);
        if (shape == "sphere")
        {
            var sphere = obj.AddComponent<SphereCollider>();
            sphere.Radius = 1f;
        }
        else
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
        }

        _runtime.Physics.RaycastAll(origin, direction, float.PositiveInfinity, PhysicsWorld.ALL_LAYERS, _hits);

        // A ray that passes through a shape gives one hit, at the entry and not at the exit.
        var hit = Assert.Single(_hits);
        Assert.Equal(point, hit.Point, _close);
        Assert.Equal(normal, hit.Normal, _close);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Same(obj, hit.SceneObject);
        Assert.Same(obj.Transform, hit.Transform);
    }

    [Fact]
    public void Centres_are_offsets_in_the_objects_space_and_a_ray_that_starts_inside_does_not_hit()
    {
        var sphere = Sphere("sphere", new Vector3(0, 0, 0));
        sphere.Center = new Vector3(0, 2, 0);
        // Turned by -90 degrees about Z, the offset (0, 2, 0) becomes (2, 0, 0), so the sphere of
        // radius 0.5 is entered at x = 1.5.
        sphere.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        var box = Place("box", new Vector3(0, 0, 10), scale: new Vector3(2, 2, 2)).AddComponent<BoxCollider>();
        // The offset is scaled too: 10 + 1 * 2 puts the centre at z = 12, and the doubled unit box
        // reaches from 11 to 13. A ray coming from z = 20 therefore enters at 13.
        box.Center = new Vector3(0, 0, 1);

        Assert.Equal(["sphere"], CastNames(new Vector3(-5, 0, 0), Vector3.UnitX));
        Assert.Equal(new Vector3(1.5f, 0, 0), _hits[0].Point, _close);
        Assert.Equal(["box"], CastNames(new Vector3(0, 0, 20), -Vector3.UnitZ));
        Assert.Equal(new Vector3(0, 0, 13), _hits[0].Point, _close);
        // Both rays start at the centre of a shape, and leaving it does not count as a hit.
        Assert.Empty(CastNames(new Vector3(2, 0, 0), Vector3.UnitY));
        Assert.Empty(CastNames(new Vector3(0, 0, 12), Vector3.UnitZ));
    }

    /// <summary>
    /// Bit n of the mask selects layer n, so (1 &lt;&lt; 5) | 1 means layers 5 and 0, and a mask of
    /// 0 finds nothing. The default mask is -5, which has each bit set except bit 2.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.ALL_LAYERS, new[] { "zero", "two", "five" })]
    [InlineData(PhysicsWorld.DEFAULT_RAYCAST_LAYERS, new[] { "zero", "five" })]
    [InlineData(1 << 2, new[] { "two" })]
    [InlineData((1 << 5) | 1, new[] { "zero", "five" })]
    [InlineData(0, new string[0])]
    public void Only_colliders_on_the_masks_layers_are_hit(int mask, string[] expected)
    {
        Sphere("zero", new Vector3(2, 0, 0), layer: 0);
        Sphere("two", new Vector3(4, 0, 0), layer: 2);
        Sphere("five", new Vector3(6, 0, 0), layer: 5);

        Assert.Equal(expected, CastNames(Vector3.Zero, Vector3.UnitX, mask: mask));
        Assert.Equal(-5, PhysicsWorld.DEFAULT_RAYCAST_LAYERS);
    }

    /// <summary>
    /// The near sphere begins at 2 - 0.5 = 1.5, and a length of exactly 1.5 still hits, so the
    /// limit is inclusive. A negative length or NaN finds nothing instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1.4f, new string[0])]
    [InlineData(1.5f, new[] { "near" })]
    [InlineData(1000f, new[] { "near" })]
    [InlineData(float.PositiveInfinity, new[] { "near", "far" })]
    [InlineData(-1f, new string[0])]
    [InlineData(float.NaN, new string[0])]
    public void The_length_limits_the_hits_and_infinity_reaches_everything(float length, string[] expected)
    {
        Sphere("near", new Vector3(2, 0, 0));
        Sphere("far", new Vector3(1e6f, 0, 0));

        Assert.Equal(expected, CastNames(Vector3.Zero, Vector3.UnitX, length));
    }

    [Fact]
    public void Shapes_without_size_and_rays_without_direction_find_nothing_and_do_not_fail()
    {
        // The degenerate shapes stand on the ray in front of the ball, so any of them that was hit
        // would appear in the list before it.
        Sphere("flat", new Vector3(2, 0, 0)).Transform.LocalScale = Vector3.Zero;
        Sphere("nothing", new Vector3(3, 0, 0), radius: 0f);
        Sphere("lost", new Vector3(4, 0, 0), radius: float.NaN);
        Sphere("huge", new Vector3(5, 0, 0), radius: float.PositiveInfinity);
        Place("sheet", new Vector3(6, 0, 0)).AddComponent<BoxCollider>().Size = new Vector3(0, 1, 1);
        Place("squashed", new Vector3(7, 0, 0), scale: new Vector3(1, 0, 1)).AddComponent<BoxCollider>();
        Sphere("ball", new Vector3(8, 0, 0));

        Assert.Equal(["ball"], CastNames(Vector3.Zero, Vector3.UnitX));
        Assert.Empty(CastNames(Vector3.Zero, Vector3.Zero));
        Assert.Empty(CastNames(new Vector3(float.NaN, 0, 0), Vector3.UnitX));
        // The square of 3e38 overflows a float, so this direction needs a normalisation that does
        // not simply divide by the root of the summed squares.
        Assert.Equal(["ball"], CastNames(Vector3.Zero, new Vector3(3e38f, 0, 0)));
    }

    [Fact]
    public void Colliders_are_found_where_they_are_now_and_only_while_active_and_enabled()
    {
        var rig = Place("rig", Vector3.Zero);
        var ball = Sphere("ball", new Vector3(3, 0, 0), parent: rig.Transform);
        Assert.Equal(["ball"], CastNames(Vector3.Zero, Vector3.UnitX));

        // No frame is stepped in this test, so each change of transform, radius, parent or state
        // must be visible to the very next cast.
        ball.Transform.LocalPosition = new Vector3(3, 5, 0);
        Assert.Empty(CastNames(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(["ball"], CastNames(new Vector3(0, 5, 0), Vector3.UnitX));

        rig.Transform.LocalPosition = new Vector3(0, -5, 0);
        Assert.Empty(CastNames(new Vector3(0, 5, 0), Vector3.UnitX));
        Assert.Equal(["ball"], CastNames(Vector3.Zero, Vector3.UnitX));

        var holder = Place("holder", new Vector3(0, 40, 0));
        // The rig keeps its local (0, -5, 0) under a holder at y = 40, and the ball's local 5
        // brings it back up to a world height of 40.
        rig.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
        Assert.Equal(["ball"], CastNames(new Vector3(0, 40, 0), Vector3.UnitX));

        // The ray at y = 65 passes 25 above the ball's centre, inside a radius of 30 but far
        // outside 0.5. Growing and shrinking must both reach the broad phase.
        ball.Radius = 30f;
        Assert.Equal(["ball"], CastNames(new Vector3(-50, 65, 0), Vector3.UnitX));
        ball.Radius = 0.5f;
        Assert.Empty(CastNames(new Vector3(-50, 65, 0), Vector3.UnitX));

        ball.Enabled = false;
        Assert.Empty(CastNames(new Vector3(0, 40, 0), Vector3.UnitX));
        ball.Enabled = true;
        holder.SetActive(false);
        Assert.Empty(CastNames(new Vector3(0, 40, 0), Vector3.UnitX));
        holder.SetActive(true);
        Assert.Equal(["ball"], CastNames(new Vector3(0, 40, 0), Vector3.UnitX));
        Assert.Equal(1, _runtime.Physics.ColliderCount);

        // The ball goes with its ancestor, and the collider count drops at once without waiting
        // for a frame.
        holder.DestroyImmediate();
        Assert.Empty(CastNames(new Vector3(0, 40, 0), Vector3.UnitX));
        Assert.Equal(0, _runtime.Physics.ColliderCount);
    }

    /// <summary>A broad phase that loses or invents candidates gives other hits than testing every collider one by one.</summary>
    [Fact]
    public void The_tree_finds_the_same_hits_as_testing_every_collider_while_colliders_move_and_switch()
    {
        // The fixed seed makes a failure repeatable. Adding or reordering draws changes all the
        // values after them.
        var random = new Random(20261224);
        var colliders = new List<Collider>();
        for (var i = 0; i < 3000; i++)
        {
            // Layers run from 0 to 3, so the default mask, which leaves out layer 2, really
            // excludes some colliders.
            var obj = Place("c" + i, RandomPoint(random, 20f), RandomEuler(random), new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle()), random.Next(4));
            if (i % 3 == 0)
            {
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.2f + (2 * random.NextSingle()), 0.2f + (2 * random.NextSingle()), 0.2f + (2 * random.NextSingle()));
                colliders.Add(box);
            }
            else
            {
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = 0.1f + random.NextSingle();
                colliders.Add(sphere);
            }
        }

        for (var round = 0; round < 3; round++)
        {
            var total = 0;
            for (var cast = 0; cast < 150; cast++)
            {
                var origin = RandomPoint(random, 25f);
                // The direction is left unnormalised, so both sides have to handle any length of
                // vector.
                var direction = RandomPoint(random, 1f);
                var length = cast % 4 == 0 ? float.PositiveInfinity : 50f * random.NextSingle();
                var mask = cast % 5 == 0 ? PhysicsWorld.DEFAULT_RAYCAST_LAYERS : PhysicsWorld.ALL_LAYERS;
                _runtime.Physics.RaycastAll(origin, direction, length, mask, _hits);
                var expected = BruteForce(colliders, origin, direction, length, mask);
                // Both lists are ordered by the unique object name, because the order of hits is
                // not part of the comparison.
                var found = _hits.OrderBy(h => h.Collider.SceneObject.Name, StringComparer.Ordinal).ToList();
                Assert.Equal(expected.Select(e => e.Collider), found.Select(h => h.Collider));

                // Grazing hits magnify the rounding of the direction, which the two sides normalise in their own ways.
                for (var i = 0; i < found.Count; i++)
                    Assert.True(MathF.Abs(expected[i].Distance - found[i].Distance) < 0.01f, $"{found[i].Collider}: {found[i].Distance} against {expected[i].Distance}");
                total += expected.Count;
            }

            // Without this check the comparison would also pass if the rays hit nothing at all.
            Assert.True(total > 100, $"round {round}: the random rays should cross many colliders, crossed {total}");
            foreach (var collider in colliders)
            {
                // Of ten equally likely picks, 0 moves the collider by up to 15 per axis, 1 and 2
                // nudge it by up to 0.05, 3 turns it, 4 and 5 toggle the component or its object,
                // and 6 to 9 leave it alone. The next round then casts against a mixture of
                // changed and unchanged colliders.
                var pick = random.Next(10);
                if (pick < 3)
                    collider.Transform.LocalPosition += RandomPoint(random, pick == 0 ? 15f : 0.05f);
                else if (pick == 3)
                    collider.Transform.LocalEulerAngles = RandomEuler(random);
                else if (pick == 4)
                    collider.Enabled = !collider.Enabled;
                else if (pick == 5)
                    collider.SceneObject.SetActive(!collider.SceneObject.ActiveSelf);
            }
        }
    }

    /// <summary>
    /// The reference result: each collider is tested in turn, with no tree involved. One that is
    /// inactive, off the mask or without a usable world shape is skipped, and Intersect is reached
    /// only after RefreshWorldShape has returned true. The ray supplies the direction that
    /// Intersect receives.
    /// </summary>
    private static List<(Collider Collider, float Distance)> BruteForce(List<Collider> colliders, Vector3 origin, Vector3 direction, float length, int mask)
    {
        var ray = new Ray(origin, direction);
        var hits = new List<(Collider Collider, float Distance)>();
        foreach (var collider in colliders)
        {
            if (!collider.IsActiveAndEnabled || (mask & (1 << collider.SceneObject.Layer)) == 0 || !collider.RefreshWorldShape(out _))
                continue;
            if (collider.Intersect(ray.Origin, ray.Direction, length, out var distance, out _))
                hits.Add((collider, distance));
        }

        return [.. hits.OrderBy(h => h.Collider.SceneObject.Name, StringComparer.Ordinal)];
    }

    [Fact]
    public void Colliders_are_authored_in_content_and_copies_of_a_template_are_hit_where_they_stand()
    {
        var scene = new SceneLoader(_runtime).LoadFromText("test", "scenes/test.json", """
            { "objects": [
                { "name": "Ball", "layer": 3, "position": [4, 0, 0], "components": [ { "type": "SphereCollider", "fields": { "Center": [0, 1, 0], "Radius": 1.5 } } ] },
                { "name": "Crate", "position": [10, 0, 0], "rotation": [0, 0, 45], "components": [ { "type": "BoxCollider", "fields": { "Center": [0, 0, 0], "Size": [2, 2, 2] } } ] } ] }
            """);
        var ball = scene.FindObject("Ball")!;
        var copy = _runtime.Instantiate(ball);
        copy.Transform.Position = new Vector3(4, 20, 0);

        // The ball's centre is at (4, 1, 0), so its radius of 1.5 is entered at x = 2.5. The ray
        // at y = 1 still crosses the turned crate, whose corner reaches √2, about 1.41. The copy
        // has moved to y = 20 and is not in the way.
        Assert.Equal(["Ball", "Crate"], CastNames(new Vector3(0, 1, 0), Vector3.UnitX));
        Assert.Equal(new Vector3(2.5f, 1, 0), _hits.OrderBy(h => h.Distance).First().Point, _close);
        // Only layer 3 is in this mask, so the hit also shows that the copy took over the layer of
        // its template.
        Assert.Equal(["Ball (Copy)"], CastNames(new Vector3(0, 21, 0), Vector3.UnitX, mask: 1 << 3));
    }

    /// <summary>
    /// A layer is a bit position in a 32-bit mask, so 31 is the highest that fits.
    /// </summary>
    [Fact]
    public void Layers_outside_0_to_31_are_refused()
    {
        var obj = _runtime.CreateObject("obj");
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = -1);
        obj.Layer = 31;
        Assert.Equal(31, obj.Layer);
    }

    /// <summary>
    /// Each axis is drawn on its own from -half up to half, so points fill a cube and not a ball.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float half) =>
        new(((random.NextSingle() * 2) - 1) * half, ((random.NextSingle() * 2) - 1) * half, ((random.NextSingle() * 2) - 1) * half);

    private static Vector3 RandomEuler(Random random) => new(random.NextSingle() * 360, random.NextSingle() * 360, random.NextSingle() * 360);
}
