namespace Tarn.Engine.Net;

/// <summary>
/// What a request address points at: an http(s) resource or a local file. Local files are given as "file:" addresses
/// ("file:///tmp/x", and "file:////tmp/x" as "file:///" + an absolute path gives) or as plain absolute paths.
/// </summary>
internal readonly record struct WebAddress(Uri? Http, string? FilePath)
{
    public static bool TryParse(string url, out WebAddress address, out string error)
    {
        address = default;
        error = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "The address is empty.";
            return false;
        }

        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host))
            {
                address = new WebAddress(uri, null);
                return true;
            }
            error = $"Malformed address '{url}'.";
            return false;
        }

        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            var rest = url["file:".Length..];
            if (rest.StartsWith("//", StringComparison.Ordinal))
            {
                // "//host/path": only the local host (empty or "localhost") is served.
                var afterSlashes = rest[2..];
                if (afterSlashes.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = afterSlashes["localhost".Length..];
                else if (!afterSlashes.StartsWith('/'))
                {
                    error = $"File address '{url}' names another host; only local files are read.";
                    return false;
                }
            }
            var path = LocalPath(rest);
            if (path is null)
            {
                error = $"File address '{url}' does not hold an absolute path.";
                return false;
            }
            address = new WebAddress(null, path);
            return true;
        }

        if (Path.IsPathFullyQualified(url))
        {
            address = new WebAddress(null, url);
            return true;
        }

        error = $"Unsupported address '{url}': expected http://, https://, file:/// or an absolute path.";
        return false;
    }

    static string? LocalPath(string slashedPath)
    {
        var trimmed = slashedPath.TrimStart('/', '\\');
        // "/C:/dir" is a Windows drive path; elsewhere any number of leading slashes means the root.
        if (trimmed.Length >= 2 && char.IsAsciiLetter(trimmed[0]) && trimmed[1] == ':')
            return OperatingSystem.IsWindows() ? trimmed : null;
        if (trimmed.Length == slashedPath.Length) return null;
        return OperatingSystem.IsWindows() ? null : "/" + trimmed;
    }
}
