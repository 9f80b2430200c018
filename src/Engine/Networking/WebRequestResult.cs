/*
 * Tells a running request from success and three failure kinds.
 */
namespace Tovra.Engine.Networking;

public enum WebRequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
