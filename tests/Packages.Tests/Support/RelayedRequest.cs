namespace Tovra.Packages.Tests.Support;

/// <summary>A request as it went through the relay: the path without the query, and the Range header ("" when none).</summary>
internal sealed record RelayedRequest(string Path, string Range);
