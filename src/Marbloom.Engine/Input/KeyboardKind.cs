/*
 * Decides which typed characters a KeyboardHandle keeps, and is fixed when it opens.
 */
namespace Marbloom.Engine.Input;

public enum KeyboardKind
{
    Default,

    /// <summary>Digits only.</summary>
    Number,
}
