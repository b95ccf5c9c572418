using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Sets the sprite of the image on an object, once or every frame; none leaves the image its plain colour.</summary>
public sealed class SetImageSprite : EveryFrameAction
{
    public OwnerOrObjectParam gameObject = OwnerOrObjectParam.Owner();
    public Param<Sprite?> sprite = new(null);

    protected override void Apply()
    {
        var target = gameObject.Resolve(Machine);
        if (PartOrFinish(target, target?.GetComponent<Image>(), "image") is { } image)
            image.Sprite = sprite.Value;
    }
}
