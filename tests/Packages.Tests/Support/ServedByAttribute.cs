using System.Reflection;
using Xunit.Sdk;

namespace Tovra.Packages.Tests.Support;

/// <summary>
/// One row of a server table: the theory runs with the given server kind. The nginx row is skipped, with the
/// reason, only where nginx or its Lua module is not installed (.ci/run installs both).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ServedByAttribute : DataAttribute
{
    public ServedByAttribute(ServerKind kind)
    {
        Kind = kind;
        if (kind != ServerKind.Embedded && NginxInstallation.MissingReason is { } reason)
        {
            Skip = reason;
        }
        else if (kind == ServerKind.Edge && MotoServer.MissingReason is { } bucketReason)
        {
            Skip = bucketReason;
        }
    }

    public ServerKind Kind { get; }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Kind]];
}
