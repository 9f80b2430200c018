/*
 * Checks that the Assert filter passes errors and exceptions but drops messages, then sets the
 * static filter to Log.
 */
namespace Tovra.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void Log_filter_lets_errors_through_and_drops_messages()
    {
        Log.filterLogType = LogType.Assert;
        Assert.True(Log.Passes(LogType.Error));
        Assert.True(Log.Passes(LogType.Exception));
        Assert.False(Log.Passes(LogType.Log));
        Log.filterLogType = LogType.Log;
    }
}
