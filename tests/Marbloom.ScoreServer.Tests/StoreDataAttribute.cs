using System.Reflection;
using Xunit.Sdk;

namespace Marbloom.ScoreServer.Tests;

/// <summary>
/// One case of a theory run on <paramref name="store"/>, with the values after it. A Redis case is skipped, saying
/// why, when redis-server is not installed.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class StoreDataAttribute : DataAttribute
{
    private readonly object[] _values;

    public StoreDataAttribute(Store store, params object[] values)
    {
        _values = [store, .. values];
        if (store == Store.Redis && RedisServer.Program is null)
            Skip = RedisServer.NOT_INSTALLED;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [_values];
}
