using Marbloom.Engine.Core;
using Marbloom.Game.Localization;

namespace Marbloom.Game.Board;

/// <summary>
/// The title's Play caption: "Continue" while the saved round has moves played and is not over, since Play goes on
/// with it; "Play" when Play deals a new round.
/// </summary>
public sealed class PlayCaption : Component
{
    public const string PLAY_KEY = "Play";
    public const string CONTINUE_KEY = "Continue";

    public BoardView? Board;

    private LocalizedText _text = null!;

    protected override void OnCreate() => _text = SceneObject.GetRequiredComponent<LocalizedText>();

    // Checked as the title shows and each frame it stays: the board may load its round after this caption starts.
    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var key = Board?.Round is { } round && !round.IsOver && round.MovesLeft < round.Rules.Moves ? CONTINUE_KEY : PLAY_KEY;
        if (!string.Equals(key, _text.Key, StringComparison.Ordinal))
            _text.SetKey(key);
    }
}
