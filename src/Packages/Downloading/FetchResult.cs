namespace Tovra.Packages.Downloading;

/// <summary>How one HTTP attempt ended; <see cref="Error"/> is null on success.</summary>
public readonly record struct FetchResult(string? Error, int StatusCode = 0)
{
    public bool Succeeded => Error is null;

    public static FetchResult Ok(int statusCode) => new(null, statusCode);
}
