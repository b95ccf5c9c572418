using Marbloom.Engine.Timing;

namespace Marbloom.Engine.UI;

/// <summary>
/// Applies every active vertical layout once a frame, after the taps. Layouts are found in hierarchy order, so a
/// layout that sizes its children runs before the layouts inside them.
/// </summary>
internal sealed class LayoutPass(Runtime runtime) : IFrameSystem
{
    private readonly List<VerticalLayout> _layouts = [];

    public void Advance(GameClock clock)
    {
        _layouts.Clear();
        runtime.Scenes.FindComponents(_layouts);
        for (var i = 0; i < _layouts.Count; i++)
        {
            var layout = _layouts[i];
            if (!layout.IsActiveAndEnabled)
                continue;
            try
            {
                layout.Apply();
            }
            catch (InvalidOperationException failure)
            {
                runtime.Log.Exception(failure);
            }
        }

        _layouts.Clear();
    }
}
