using System.Text;
using Marbloom.Game.Localization;

namespace Marbloom.Fuzz;

/// <summary>A translation resource's bytes: the reader reports every fault in the table it returns and throws nothing.</summary>
public sealed class TranslationTarget : FuzzTarget
{
    private const string RESOURCE = "Translations/Localizable_en.json";

    public override string Name => "translation";

    protected override void Read(byte[] input)
    {
        var table = TranslationTable.Read(RESOURCE, Encoding.UTF8.GetString(input));
        if (table.Fault is not null && !table.Fault.Contains(RESOURCE, StringComparison.Ordinal))
            throw new FuzzFinding($"The fault does not name the resource: {table.Fault}");
    }

    protected override bool IsRefusal(Exception failure) => false;
}
