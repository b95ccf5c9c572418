using System.Text;

namespace Marbloom.Fuzz;

/// <summary>A palette file's bytes, read and checked whole as "palette.json", over the repository's sprites and materials.</summary>
public sealed class PaletteTarget : ContentFileTarget
{
    public override string Name => "palette";

    protected override void Read(byte[] input) => Sandbox.Loader.PaletteFromText(Encoding.UTF8.GetString(input));
}
