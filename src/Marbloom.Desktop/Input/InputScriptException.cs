namespace Marbloom.Desktop.Input;

/// <summary>An input recording that cannot be replayed; the message names the file and the line.</summary>
internal sealed class InputScriptException(string file, int line, string problem)
    : Exception(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
{
    public string File { get; } = file;

    public int Line { get; } = line;
}
