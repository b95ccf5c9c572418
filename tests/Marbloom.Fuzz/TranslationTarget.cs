using System.Text;
using Marbloom.Game.Localization;

namespace Marbloom.Fuzz;

/// <summary>
/// A translation resource's bytes. The reader throws nothing for what the text holds: it reports a fault in the table it
/// returns, which counts as the refusal here, and the fault must name the resource.
/// </summary>
public sealed class TranslationTarget : FuzzTarget
{
    private const string RESOURCE = "Translations/Localizable_en.json";

    public override string Name => "translation";

    protected override void Read(byte[] input)
    {
        var table = TranslationTable.Read(RESOURCE, Encoding.UTF8.GetString(input));
        if (table.Fault is null)
            return;
        if (!table.Fault.Contains(RESOURCE, StringComparison.Ordinal))
            throw new FuzzFinding($"The fault does not name the resource: {table.Fault}");
        throw new FaultReported(table.Fault);
    }

    protected override bool IsRefusal(Exception failure) => failure is FaultReported;

    private sealed class FaultReported(string fault) : Exception(fault);
}
