using System.Text;

namespace Marbloom.Fuzz;

/// <summary>
/// A scene file's bytes, built with the game's types over the repository's templates, sprites and materials. What the
/// built components do when they are created is theirs: the engine catches and logs it, and it is not judged here.
/// </summary>
public sealed class SceneTarget : ContentFileTarget
{
    public override string Name => "scene";

    protected override void Read(byte[] input) =>
        Sandbox.Loader.LoadFromText("fuzzed", "scenes/fuzzed.json", Encoding.UTF8.GetString(input));
}
