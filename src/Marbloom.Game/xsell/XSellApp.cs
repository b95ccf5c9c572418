using Marbloom.Engine;
using Marbloom.Engine.Rendering;

namespace Marbloom.Game.XSell;

/// <summary>One promoted app: read from the configuration, or authored with its icon for the default list.</summary>
public sealed class XSellApp
{
    public string Name = "";

    /// <summary>Weight in percent points: the share of the draws 1 to 100 that the app covers.</summary>
    public int Probability;

    /// <summary>Filled by the icon download, or authored for the default list.</summary>
    public Sprite? Icon;

    public string IconLink = "";

    public string AppLink = "";

    // The draw's log line, made once per name so that drawing allocates nothing.
    private string? _shownName;
    private string _showingMessage = "";

    internal string ShowingMessage
    {
        get
        {
            if (!ReferenceEquals(_shownName, Name))
            {
                _shownName = Name;
                _showingMessage = "Showing Xsell app: " + Name;
            }

            return _showingMessage;
        }
    }

    /// <summary>Opens <see cref="AppLink"/> with the platform's opener, which opens only http and https addresses.</summary>
    public void Redirect() => Runtime.Current.Application.OpenUrl(AppLink);

    public override string ToString() => Name;
}
