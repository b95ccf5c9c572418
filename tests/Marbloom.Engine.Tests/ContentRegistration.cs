using System.Runtime.CompilerServices;
using Marbloom.Engine.Content;

namespace Marbloom.Engine.Tests;

/// <summary>The tests' own components and actions are named by the scenes and graphs the tests load.</summary>
internal static class ContentRegistration
{
    [ModuleInitializer]
    internal static void RegisterTestTypes() => ContentTypes.Register(typeof(ContentRegistration).Assembly);
}
