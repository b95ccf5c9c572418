using System.Diagnostics.CodeAnalysis;

namespace Marbloom.Engine.Platform;

/// <summary>What the host does to show a web address to the player, such as handing it to the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http or https address; false with the reason when it could not.</summary>
    bool TryOpen(Uri address, [NotNullWhen(false)] out string? failure);
}
