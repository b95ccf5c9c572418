using Marbloom.Engine.Content;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.StateMachines.Actions;
using Marbloom.TestSupport;

namespace Marbloom.Engine.Tests.Content;

public sealed class ContentTypesTests
{
    [Fact]
    public void Types_are_named_only_from_registered_assemblies()
    {
        Assert.Equal(typeof(Wait), ContentTypes.Find(typeof(StateAction), "Wait"));

        // The support library is loaded in this process but not registered, so its names mean nothing to content.
        Assert.Null(ContentTypes.Find(typeof(object), nameof(RawHttpServer)));
        ContentTypes.Register(typeof(RawHttpServer).Assembly);
        ContentTypes.Register(typeof(RawHttpServer).Assembly);

        Assert.Equal(typeof(RawHttpServer), ContentTypes.Find(typeof(object), nameof(RawHttpServer)));
        Assert.Equal(typeof(RawHttpServer), ContentTypes.Find(typeof(object), typeof(RawHttpServer).FullName!));
    }
}
