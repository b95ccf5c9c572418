using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;

namespace Marbloom.Game.Frame;

/// <summary>
/// Keeps a UI element at its designed anchored position lowered by the screen's bottom safe-area inset, and puts it back
/// there each time it is enabled or asked to. The position is worked out once, when the component is created.
/// </summary>
public sealed class BannerOffset : Component
{
    private RectTransform _rectTransform = null!;
    private Vector3 _noBannerPosition;

    /// <summary>Puts every banner-offset element on an active object of the loaded scenes back at its stored position.</summary>
    public static void UpdateAll()
    {
        var runtime = Runtime.Current;
        // A list of the runtime's own, reused, so that runtimes side by side never fill the same one.
        var found = runtime.Shared<List<BannerOffset>>();
        runtime.Scenes.FindComponents(found);
        try
        {
            for (var i = 0; i < found.Count; i++)
                found[i].UpdateOffset();
        }
        finally
        {
            found.Clear();
        }
    }

    public void UpdateOffset() => _rectTransform.AnchoredPosition = new Vector2(_noBannerPosition.X, _noBannerPosition.Y);

    protected override void OnCreate()
    {
        _rectTransform = SceneObject.GetRequiredComponent<RectTransform>();
        var designed = _rectTransform.AnchoredPosition;
        _noBannerPosition = new Vector3(designed.X, designed.Y, 0f);

        // The inset is in screen pixels and is taken off as it comes, without converting it to canvas units.
        var bottomInset = Runtime.Screen.SafeArea.Y;
        if (bottomInset > 0f)
            _noBannerPosition.Y -= bottomInset;
    }

    protected override void OnEnable() => UpdateOffset();
}
