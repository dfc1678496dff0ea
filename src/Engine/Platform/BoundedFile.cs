using System.Globalization;
using System.Text;

namespace Zovanteer.Engine.Platform;

/// <summary>
/// Reads a text file only up to a size limit. The limit is checked while reading, not from the file's length,
/// so a device or a pipe named in its place (a link to /dev/zero reports length 0) cannot fill the memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>Throws <see cref="FileTooLargeException"/> beyond <paramref name="maxBytes"/>, and the usual IO errors.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        return Decode(path, ReadBounded(stream, path, maxBytes));
    }

    public static async Task<string> ReadTextAsync(string path, long maxBytes, CancellationToken cancel)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.Asynchronous | FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new FileTooLargeException(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return Decode(path, buffer);
    }

    private static MemoryStream ReadBounded(Stream stream, string path, long maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new FileTooLargeException(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return buffer;
    }

    private static string Decode(string path, MemoryStream buffer)
    {
        buffer.Position = 0;
        using var reader = new StreamReader(buffer, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

/// <summary>A file is larger than its reader allows.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long maxBytes)
        : base(string.Format(CultureInfo.InvariantCulture, "\"{0}\" is larger than {1:N0} bytes, the most this file may hold", path, maxBytes))
    {
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }
}
