/*
 * Covers LineRenderer together with the materials and shaders it draws with: editing points from
 * code, loading lines and material files through SceneLoader, copying, and falling back to the
 * default shader. Every test gets its own temporary content folder and a runtime rooted there, and
 * the log is captured because fallbacks show up as warnings rather than exceptions. Tests that
 * need a material write its JSON into the "materials" folder before the scene is loaded.
 */
using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases do not see one
    /// another's files; Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-lines-").FullName;
    private readonly Runtime _runtime;
    private readonly List<(string Text, LogKind Kind)> _log = [];

    public LineRendererTests()
    {
        _runtime = new Runtime(new RuntimeOptions { RandomSeed = 1, ContentRoot = _content });
        _runtime.Log.MessageLogged += (text, _, kind) => _log.Add((text, kind));
        // Must exist before a test writes a material, since File.WriteAllText does not create
        // folders.
        Directory.CreateDirectory(Path.Combine(_content, "materials"));
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// Growing from 3 to 5 adds points at the origin, shrinking to 2 drops the tail, and 0 leaves
    /// an empty line.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1f, 2f, 3f, 0f, 0f })]
    [InlineData(2, new[] { 1f, 2f })]
    [InlineData(0, new float[0])]
    public void Changing_the_count_keeps_the_points_it_does_not_drop(int count, float[] expectedX)
    {
        var line = _runtime.CreateObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        for (var i = 0; i < 3; i++)
            line.SetPosition(i, new Vector3(i + 1, 0, 0));

        line.PositionCount = count;

        Assert.Equal(expectedX, line.GetPositions().ToArray().Select(p => p.X));
        // The count itself is the first invalid index, whether the line grew, shrank or became
        // empty.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(count));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    [Fact]
    public void A_line_without_a_material_makes_its_own_once_and_a_set_material_replaces_it_until_cleared()
    {
        var line = _runtime.CreateObject("line").AddComponent<LineRenderer>();
        var other = _runtime.CreateObject("other").AddComponent<LineRenderer>();
        // CurrentMaterial reports without creating, whereas reading Material makes the line's own
        // material on first use.
        Assert.Null(line.CurrentMaterial);

        var own = line.Material;
        Assert.Same(own, line.Material);
        Assert.Same(own, line.CurrentMaterial);
        Assert.Same(_runtime.Shaders.Default, own.Shader);
        // Own materials are per line even though they use the same default shader, so changing one
        // does not recolour another line.
        Assert.NotSame(own, other.Material);

        var shared = new Material("shared", _runtime.Shaders.Find(ShaderRegistry.ADDITIVE));
        line.Material = shared;
        Assert.Same(shared, line.Material);
        // Null takes the shared material away and brings back the very instance made earlier, not
        // a new one.
        line.Material = null;
        Assert.Same(own, line.Material);
    }

    [Fact]
    public void Content_sets_points_style_and_a_material_file_that_every_use_shares_and_copies_get_their_own_points()
    {
        // The scene refers to this file as "Glow", without folder or extension.
        File.WriteAllText(Path.Combine(_content, "materials", "Glow.json"), """{ "shader": "Particles/Additive", "color": "#FF000080" }""");
        var scene = new SceneLoader(_runtime).LoadFromText("test", "scenes/test.json", """
            { "objects": [
                { "name": "A", "components": [ { "type": "LineRenderer", "fields": {
                    "Positions": [[0, 0, 0], [1, 2, 3]], "StartColor": "#00FF00", "EndColor": "#0000FF00", "StartWidth": 0.5, "EndWidth": 0,
                    "SortingOrder": 4, "Material": "Glow" } } ] },
                { "name": "B", "components": [ { "type": "LineRenderer", "fields": { "Material": "Glow" } } ] } ] }
            """);
        var a = scene.FindObject("A")!.GetRequiredComponent<LineRenderer>();
        var b = scene.FindObject("B")!.GetRequiredComponent<LineRenderer>();

        Assert.Equal([Vector3.Zero, new Vector3(1, 2, 3)], a.GetPositions().ToArray());
        // Six hex digits mean full opacity, and eight end with the alpha: "#0000FF00" is blue with
        // alpha 0.
        Assert.Equal((new Color(0, 1, 0, 1), new Color(0, 0, 1, 0), 0.5f, 0f, 4), (a.StartColor, a.EndColor, a.StartWidth, a.EndWidth, a.SortingOrder));
        // Two lines naming the same file hold one Material instance, so a change through either
        // shows in both.
        Assert.Same(a.Material, b.Material);
        Assert.Equal(ShaderBlend.Additive, a.Material.Shader.Blend);
        Assert.Equal(Color.FromHex("#FF000080"), a.Material.Color);

        // A copy gets its own point buffer but keeps the reference to the file's material: moving
        // its point must leave the source at (1, 2, 3).
        var copy = _runtime.Instantiate(a);
        copy.SetPosition(1, Vector3.One);
        Assert.Equal(new Vector3(1, 2, 3), a.GetPosition(1));
        Assert.Same(a.Material, copy.Material);
    }

    [Fact]
    public void An_unknown_shader_is_the_default_with_one_warning_per_name()
    {
        var shaders = _runtime.Shaders;

        Assert.Equal(ShaderBlend.Alpha, shaders.Find(ShaderRegistry.DEFAULT).Blend);
        Assert.Equal(ShaderBlend.Additive, shaders.Find(ShaderRegistry.ADDITIVE).Blend);
        Assert.Same(shaders.Default, shaders.Find("Custom/Glass"));
        Assert.Same(shaders.Default, shaders.Find("Custom/Glass"));
        // Names are matched by exact case, so this differs from the registered additive shader and
        // counts as unknown.
        Assert.Same(shaders.Default, shaders.Find("particles/additive"));

        // Three failed lookups but two distinct names: the repeated "Custom/Glass" adds no second
        // warning.
        Assert.Equal(2, _log.Count);
        Assert.All(_log, entry => Assert.Equal(LogKind.Warning, entry.Kind));
        Assert.Contains("\"Custom/Glass\"", _log[0].Text, StringComparison.Ordinal);
        Assert.Contains("\"particles/additive\"", _log[1].Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unknown shader is tolerated, but an unknown property or a root that is not an object
    /// fails and names the material file. Null means that no file is written; the error then names
    /// the scene that asked for it.
    /// </summary>
    [Theory]
    [InlineData("""{ "shader": "Custom/Glass" }""", null)]
    [InlineData("""{ "shader": "Sprites/Default", "tint": "#FFFFFF" }""", "materials/Odd.json")]
    [InlineData("""[ "Sprites/Default" ]""", "materials/Odd.json")]
    [InlineData(null, "scenes/test.json")]
    public void A_material_file_with_an_unknown_shader_loads_with_the_default_and_a_broken_one_fails_the_load_naming_its_file(string? json, string? failingFile)
    {
        if (json is not null)
            File.WriteAllText(Path.Combine(_content, "materials", "Odd.json"), json);
        // Kept as a delegate so that the load runs inside Assert.Throws for the failing rows.
        var load = () => new SceneLoader(_runtime).LoadFromText("test", "scenes/test.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "LineRenderer", "fields": { "Material": "Odd" } } ] } ] }
            """);

        if (failingFile is null)
        {
            var line = load().FindObject("A")!.GetRequiredComponent<LineRenderer>();
            Assert.Same(_runtime.Shaders.Default, line.Material.Shader);
            Assert.Contains(_log, entry => entry.Kind == LogKind.Warning && entry.Text.Contains("Custom/Glass", StringComparison.Ordinal));
            return;
        }

        var failure = Assert.Throws<ContentException>(load);
        Assert.Contains(failingFile, failure.Message, StringComparison.Ordinal);
    }
}
