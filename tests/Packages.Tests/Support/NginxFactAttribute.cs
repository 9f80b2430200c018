namespace Tovra.Packages.Tests.Support;

/// <summary>A test of nginx alone, skipped with the reason only where nginx or its Lua module is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxInstallation.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}
