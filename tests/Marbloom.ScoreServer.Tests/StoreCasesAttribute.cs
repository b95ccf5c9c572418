using System.Reflection;
using Xunit.Sdk;

namespace Marbloom.ScoreServer.Tests;

/// <summary>
/// Every case named by the static string list <paramref name="member"/> of <paramref name="type"/>, run on
/// <paramref name="store"/>; the Redis cases are skipped, saying why, when redis-server is not installed.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class StoreCasesAttribute : DataAttribute
{
    private readonly Store _store;
    private readonly IEnumerable<string> _cases;

    public StoreCasesAttribute(Store store, Type type, string member)
    {
        _store = store;
        _cases = (IEnumerable<string>)type.GetProperty(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        if (store == Store.Redis && RedisServer.Program is null)
            Skip = RedisServer.NOT_INSTALLED;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => _cases.Select(name => new object[] { _store, name });
}
