namespace Tovra.Packages.Services;

/// <summary>Where the manager's own messages go; the engine log when none is given.</summary>
public interface IPackageLogger
{
    void Log(string message);

    void Warning(string message);

    void Error(string message);
}
