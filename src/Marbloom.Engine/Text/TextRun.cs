using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Text;

/// <summary>A stretch of visible text in one style; a null colour means the label's own colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, bool Bold, bool Italic);
