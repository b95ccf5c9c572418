using Marbloom.Engine.Core;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Levels;

/// <summary>
/// The stars won on the whole path, "★ 12", on the title's Levels button and the map: read as it shows, since the
/// stars change only while a level plays, and each screen that shows it is hidden meanwhile.
/// </summary>
public sealed class LevelStarsLabel : Component
{
    private readonly char[] _buffer = new char[16];
    private TextLabel _label = null!;
    private int _shown = -1;

    protected override void OnCreate() => _label = SceneObject.GetRequiredComponent<TextLabel>();

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        var total = LevelProgress.Total();
        if (total == _shown)
            return;
        _shown = total;
        _buffer[0] = '★';
        _buffer[1] = ' ';
        total.TryFormat(_buffer.AsSpan(2), out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        _label.SetText(_buffer.AsSpan(0, 2 + written));
    }
}
