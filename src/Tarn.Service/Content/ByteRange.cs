using System.Globalization;

namespace Tarn.Service.Content;

/// <summary>The one byte range a request asks for: bytes <see cref="From"/> to <see cref="To"/>, both included.</summary>
internal readonly record struct ByteRange(long From, long To, bool Satisfiable)
{
    /// <summary>
    /// Reads a Range header of one range, "bytes=N-", "bytes=N-M" or "bytes=-K" (the last K bytes), against a file of
    /// <paramref name="length"/> bytes. Null when there is no header or it is not of that form (the whole file is
    /// sent, as the header may be ignored); an unsatisfiable range (starting at or past the end) is one with
    /// <see cref="Satisfiable"/> false.
    /// </summary>
    public static ByteRange? Parse(string? header, long length)
    {
        const string Unit = "bytes=";
        if (string.IsNullOrEmpty(header) || !header.StartsWith(Unit, StringComparison.OrdinalIgnoreCase) || header.Contains(',', StringComparison.Ordinal))
        {
            return null;
        }

        string spec = header[Unit.Length..].Trim();
        int dash = spec.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
        {
            return null;
        }

        string first = spec[..dash];
        string last = spec[(dash + 1)..];
        var unsatisfiable = new ByteRange(0, 0, false);
        if (first.Length == 0)
        {
            if (!TryParse(last, out long suffix))
            {
                return null;
            }

            return suffix == 0 || length == 0 ? unsatisfiable : new ByteRange(Math.Max(0, length - suffix), length - 1, true);
        }

        long to = long.MaxValue;
        if (!TryParse(first, out long from) || (last.Length > 0 && (!TryParse(last, out to) || to < from)))
        {
            return null;
        }

        return from >= length ? unsatisfiable : new ByteRange(from, Math.Min(to, length - 1), true);
    }

    private static bool TryParse(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
