/*
 * Turns the latencies recorded during the bursts into summary cells, with the figure delegate
 * choosing which number a column shows. It reads them from static storage, so the benchmarks must
 * run in the process that prints the summary.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Marbloom.Bench;

/// <summary>A summary column with one figure of the recorded requests of a load benchmark.</summary>
internal sealed class ScoreServerLoadColumn(string name, string legend, Func<ScoreServerLoadLatencies, double> figure) : IColumn
{
    public string Id => nameof(ScoreServerLoadColumn) + name;

    public string ColumnName => name;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => legend;

    /// <summary>
    /// The method name and player count must equal the key the burst recorded under; without a
    /// match the cell is a dash. Players is unboxed, so it must be an int parameter. 1234.56 prints
    /// as 1,234.6.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        ScoreServerLoadLatencies.Find(benchmarkCase.Descriptor.WorkloadMethod.Name, (int)benchmarkCase.Parameters["Players"]) is { } latencies
            ? figure(latencies).ToString("N1", CultureInfo.InvariantCulture)
            : "-";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
