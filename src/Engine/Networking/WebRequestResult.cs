/*
 * Tells how a request stands: InProgress until an outcome is published, then one of the four final
 * values.
 */
namespace Tovra.Engine;

public enum WebRequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
