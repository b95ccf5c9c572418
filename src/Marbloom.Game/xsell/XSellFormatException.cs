namespace Marbloom.Game.XSell;

/// <summary>
/// A cross-promotion answer that cannot be taken as a configuration: not JSON, not an object, a field of the wrong JSON
/// type, or more than it may hold. The message names the field ("AndroidApps[1].Probability: expected a number, found a
/// string").
/// </summary>
public class XSellFormatException : FormatException
{
    public XSellFormatException()
    {
    }

    public XSellFormatException(string message)
        : base(message)
    {
    }

    public XSellFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
