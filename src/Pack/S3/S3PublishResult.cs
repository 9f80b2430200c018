namespace Tovra.Pack.S3;

/// <summary>What a publish to a bucket did: the package folder's address and the objects it uploaded or found there already.</summary>
public sealed record S3PublishResult(string Target, IReadOnlyList<string> Uploaded, IReadOnlyList<string> AlreadyThere);
