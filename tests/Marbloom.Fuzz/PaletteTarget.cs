using System.Text;
using Marbloom.Engine.Content;

namespace Marbloom.Fuzz;

/// <summary>A palette file's bytes, read and checked whole as "palette.json", over the repository's sprites and materials.</summary>
public sealed class PaletteTarget : FuzzTarget, IDisposable
{
    private readonly ContentSandbox _sandbox = new();

    public override string Name => "palette";

    public void Dispose() => _sandbox.Dispose();

    protected override void Read(byte[] input) => _sandbox.Loader.PaletteFromText(Encoding.UTF8.GetString(input));

    protected override bool IsRefusal(Exception failure) => failure is ContentException;
}
