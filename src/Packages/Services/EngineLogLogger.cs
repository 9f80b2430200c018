/*
 * Forwards package messages unchanged to the engine log, where Log writes at info level; it keeps
 * no state.
 */
using Tovra.Engine;

namespace Tovra.Packages.Services;

/// <summary>The default logger: the engine log.</summary>
internal sealed class EngineLogLogger : IPackageLogger
{
    public void Log(string message) => Engine.Log.Info(message);

    public void Warning(string message) => Engine.Log.Warning(message);

    public void Error(string message) => Engine.Log.Error(message);
}
