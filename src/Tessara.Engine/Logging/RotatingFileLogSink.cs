using System.Text;

namespace Tessara.Engine.Logging;

/// <summary>
/// Writes log lines to a file, from any thread. When the next line would take the file past its size limit, the
/// file becomes "name.1.ext", older ones move up a number, and the oldest beyond the kept count is deleted.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "tessara.log";
    public const long DefaultMaximumBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 5;

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff zzz";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock gate = new();
    private readonly string folder;
    private readonly string baseName;
    private readonly string extension;
    private FileStream? stream;
    private bool disposed;

    /// <param name="folder">Where the files go; created when missing.</param>
    /// <param name="maximumBytes">The size a file may reach; a single longer line still gets written, alone in its file.</param>
    /// <param name="keptFiles">How many older files to keep besides the current one.</param>
    public RotatingFileLogSink(string folder, string fileName = DefaultFileName, long maximumBytes = DefaultMaximumBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        if (Path.GetFileName(fileName) != fileName)
            throw new ArgumentException("The log file name must not contain a folder.", nameof(fileName));
        this.folder = Path.GetFullPath(folder);
        baseName = Path.GetFileNameWithoutExtension(fileName);
        extension = Path.GetExtension(fileName);
        MaximumBytes = maximumBytes;
        KeptFiles = keptFiles;
        FilePath = Path.Combine(this.folder, fileName);
        Directory.CreateDirectory(this.folder);
        stream = Open();
    }

    /// <summary>The file being written now.</summary>
    public string FilePath { get; }

    public long MaximumBytes { get; }

    public int KeptFiles { get; }

    /// <summary>The path of the <paramref name="age"/>-th older file (1 is the most recent).</summary>
    public string OlderFilePath(int age) => Path.Combine(folder, $"{baseName}.{age}{extension}");

    public void Write(LogLevel level, DateTimeOffset time, string message)
    {
        var bytes = Utf8.GetBytes(LogFormat.Line(level, time, message, TimeFormat) + "\n");
        lock (gate)
        {
            if (disposed)
                return;
            try
            {
                stream ??= Open();
                if (stream.Length > 0 && stream.Length + bytes.Length > MaximumBytes)
                    Rotate();
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written must not stop the game; the next line tries to reopen the file.
                stream?.Dispose();
                stream = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            stream?.Dispose();
            stream = null;
        }
    }

    private void Rotate()
    {
        stream?.Dispose();
        stream = null;
        if (KeptFiles == 0)
        {
            File.Delete(FilePath);
        }
        else
        {
            File.Delete(OlderFilePath(KeptFiles));
            for (var age = KeptFiles - 1; age >= 1; age--)
            {
                var from = OlderFilePath(age);
                if (File.Exists(from))
                    File.Move(from, OlderFilePath(age + 1), overwrite: true);
            }
            File.Move(FilePath, OlderFilePath(1), overwrite: true);
        }
        stream = Open();
    }

    private FileStream Open()
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.Read | FileShare.Delete,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(FilePath, options);
    }
}
