using System.Text;
using Marbloom.Engine.Content;

namespace Marbloom.Fuzz;

/// <summary>
/// A scene file's bytes, built with the game's types over the repository's templates, sprites and materials. What the
/// built components do when they are created is theirs: the engine catches and logs it, and it is not judged here.
/// </summary>
public sealed class SceneTarget : FuzzTarget, IDisposable
{
    private readonly ContentSandbox _sandbox = new();

    public override string Name => "scene";

    public void Dispose() => _sandbox.Dispose();

    protected override void Read(byte[] input) =>
        _sandbox.Loader.LoadFromText("fuzzed", "scenes/fuzzed.json", Encoding.UTF8.GetString(input));

    protected override bool IsRefusal(Exception failure) => failure is ContentException;
}
