namespace Tovra.Packages.Services;

/// <summary>For web hosts: which package files the host already holds; asked like the built-in query.</summary>
public interface IWebQueryServices
{
    bool Query(string packageName, string fileName, string fileCRC);
}
