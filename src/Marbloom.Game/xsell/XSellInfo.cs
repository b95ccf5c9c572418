namespace Marbloom.Game.XSell;

/// <summary>A cross-promotion configuration: its name and the apps promoted on each store.</summary>
public sealed class XSellInfo
{
    public string Name = "";

    /// <summary>Read and kept; this build promotes the Android list.</summary>
    public List<XSellApp> IosApps = [];

    public List<XSellApp> AndroidApps = [];

    public List<XSellApp> GetApps() => AndroidApps;
}
