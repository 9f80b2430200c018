namespace Tovra.Testing;

/// <summary>Where the installed nginx and the repository's config for it are, or why they cannot be used.</summary>
internal static class NginxInstallation
{
    private const string LuaModule = "/usr/lib/nginx/modules/ngx_http_lua_module.so";

    /// <summary>The nginx executable, or null when it is not installed.</summary>
    public static string? Executable { get; } = Find();

    /// <summary>Null when nginx with its Lua module is installed; otherwise a reason to skip the nginx rows.</summary>
    public static string? MissingReason { get; } =
        Executable is null ? "nginx is not installed (apt-get install nginx libnginx-mod-http-lua; .ci/run does it)"
        : !File.Exists(LuaModule) ? "nginx's Lua module is not installed (apt-get install libnginx-mod-http-lua; .ci/run does it)"
        : null;

    /// <summary>The repository's deploy/nginx folder as copied beside the tests: the config template and the Lua check.</summary>
    public static string ConfigFolder => Path.Combine(AppContext.BaseDirectory, "nginx");

    private static string? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator).Append("/usr/sbin"))
        {
            var candidate = Path.Combine(folder, "nginx");
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
