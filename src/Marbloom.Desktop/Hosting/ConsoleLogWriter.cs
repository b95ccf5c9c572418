using Marbloom.Engine.Diagnostics;

namespace Marbloom.Desktop.Hosting;

/// <summary>Writes every engine log message to the console, and keeps the last exception for the debugger break.</summary>
internal sealed class ConsoleLogWriter
{
    public string? LastException { get; private set; }

    public void Attach(Log log) => log.MessageLogged += Write;

    private void Write(string condition, string stackTrace, LogKind kind)
    {
        if (kind == LogKind.Exception)
            LastException = stackTrace.Length > 0 ? condition + Environment.NewLine + stackTrace : condition;
        var writer = kind is LogKind.Message ? Console.Out : Console.Error;
        writer.WriteLine(kind == LogKind.Message ? condition : $"[{kind}] {condition}");
        if (stackTrace.Length > 0)
            writer.WriteLine(stackTrace);
    }
}
