using System.Runtime.CompilerServices;
using Marbloom.Engine.Content;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests;

/// <summary>The game's types are named by the content the tests load, as the host registers them for the game.</summary>
internal static class ContentRegistration
{
    [ModuleInitializer]
    internal static void RegisterGameTypes()
    {
        ContentTypes.Register(typeof(Settings).Assembly);
        ContentTypes.Register(typeof(ContentRegistration).Assembly);
    }
}
