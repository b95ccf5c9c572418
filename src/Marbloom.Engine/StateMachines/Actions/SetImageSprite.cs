using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Sets the sprite of the image on an object, once or every frame; none leaves the image its plain colour.</summary>
public sealed class SetImageSprite : EveryFrameAction
{
    public OwnerOrObjectParam target = OwnerOrObjectParam.Owner();
    public Param<Sprite?> sprite = new(null);

    protected override void Apply()
    {
        var obj = target.Resolve(Machine);
        if (PartOrFinish(obj, obj?.GetComponent<Image>(), "image") is { } image)
            image.Sprite = sprite.Value;
    }
}
